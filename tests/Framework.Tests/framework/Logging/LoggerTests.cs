/*
 * Checks when a logger touches the file system, what it writes there, and how a typed logger stays
 * the only one of its type until disposed. Each test runs inside a host, directly or through a
 * ServiceScene. Disposal is the step that produces the file, so the tests write lines first, call
 * _Dispose, and only then look in the persistent data folder.
 */
using Framework.Tests.Fixtures;
using FrameworkLevel = Quorvex.Framework.LogLevel;

namespace Framework.Tests.Logging;

public sealed class LoggerTests
{
    private sealed class FirstType
    {
    }

    /// <summary>
    /// Directory.GetFiles throws on a missing folder, so a folder that was never created counts as
    /// holding no logs.
    /// </summary>
    private static string[] LogFiles() =>
        Directory.Exists(DataPaths.PersistentDataPath) ? Directory.GetFiles(DataPaths.PersistentDataPath, "*.log") : Array.Empty<string>();

    /// <summary>
    /// Each row lacks one of two conditions: the first two loggers are enabled but have no file
    /// output, the last two have it but are disabled.
    /// </summary>
    [Theory]
    [InlineData(LogType.CONSOLE, true)]
    [InlineData(LogType.DISABLE, true)]
    [InlineData(LogType.MIXED, false)]
    [InlineData(LogType.FILE, false)]
    public void OnlyAnEnabledLoggerWithTheFileBitTouchesTheFileSystem(LogType type, bool enabled)
    {
        using var host = new Host();
        using var log = new LogCapture();
        var logger = new Logger("Quiet", type, FrameworkLevel.VERBOSE, enabled);
        logger.Write(FrameworkLevel.VERBOSE, "one line");
        logger._Dispose();

        Assert.Empty(LogFiles());
        // The MIXED and FILE rows give false through enabled alone, so a disabled logger must not
        // echo to the console either.
        bool console = enabled && (type & LogType.CONSOLE) != 0;
        Assert.Equal(console, log.Contains("one line"));
    }

    [Fact]
    public void AMixedLoggerAppendsTheSeparatorAndItsLinesAtEveryDisposal()
    {
        // Mixed also echoes to the engine's log, where these two are errors.
        LogGuard.Expect("first");
        LogGuard.Expect("third");
        using var host = new Host();
        var logger = new Logger("Mixed", LogType.MIXED, FrameworkLevel.WARNING, true);
        logger.Write(FrameworkLevel.ERROR, "first");
        // Below the logger's WARNING level, so it is dropped and must be missing from the file.
        logger.Write(FrameworkLevel.VERBOSE, "too chatty");
        logger.Write(FrameworkLevel.WARNING, "second");
        logger.Write(FrameworkLevel.EXCEPTION, "third");

        logger._Dispose();
        var path = Path.Combine(DataPaths.PersistentDataPath, "Mixed.log");
        var separator = new string('=', 64);
        Assert.Equal(new[] { separator, "first", "second", "third" }, File.ReadAllLines(path));
        logger._Dispose();
        // One separator and three lines make 4 per disposal, so the second brings 8; overwriting
        // would leave 4.
        Assert.Equal(8, File.ReadAllLines(path).Length);
        Assert.Equal(PathUtility.DataFolder + "/Mixed.log", logger.FilePath);
    }

    [Fact]
    public void TheGlobalLoggerTakesTheCentresSettingsAndItsFileIsNamedAfterIt()
    {
        using var scene = new ServiceScene();
        scene.Center.LogType = LogType.FILE;
        scene.Center.LogLevel = FrameworkLevel.ERROR;
        scene.Host.Step();

        var global = GlobalLogger.instance!;
        Assert.Equal(LogType.FILE, global.Type);
        Assert.Equal(FrameworkLevel.ERROR, global.Level);
        Assert.EndsWith("/Quorvex.Global.log", global.FilePath);
        // Nothing adds lines, so destroying the centre writes no file.
        scene.DestroyCenter();
        Assert.Empty(LogFiles());
    }

    [Fact]
    public void ATypeHasOneLoggerAtATimeAndCanHaveANewOneOnceItIsDisposed()
    {
        using var host = new Host();
        var first = new Logger<FirstType>(LogType.CONSOLE, FrameworkLevel.VERBOSE, true);
        // The name is the namespace of FirstType, not the name of the type.
        Assert.Equal("Framework.Tests.Logging", first.Name);

        var e = Assert.Throws<InvalidOperationException>(() => new Logger<FirstType>(LogType.CONSOLE, FrameworkLevel.VERBOSE, true));
        Assert.Equal("Same type logger can't be created twice!", e.Message);
        // The refused construction must leave the registered logger in place.
        Assert.Same(first, Logger<FirstType>.instance);

        first._Dispose();
        Assert.Null(Logger<FirstType>.instance);
        var second = new Logger<FirstType>(LogType.CONSOLE, FrameworkLevel.VERBOSE, true);
        Assert.Same(second, Logger<FirstType>.instance);
    }
}
