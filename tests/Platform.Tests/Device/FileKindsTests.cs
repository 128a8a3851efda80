/*
 * Checks how FileKinds sorts paths into folder, regular, other and missing, and how it vets the
 * system status call behind that answer. The first test asks about real paths, either fixed system
 * ones or odd files made in a temporary folder. The second passes hand-written status calls to
 * FileKinds.Checked, each with one fault, and compares the reason given for turning it down.
 */
namespace Platform.Tests.DeviceLayer;

public sealed class FileKindsTests
{
    /// <summary>The system's answer for each kind of path, a link followed to what it names.</summary>
    [UnixTheory]
    [InlineData("/", FileKind.Folder)]
    [InlineData("/dev/null", FileKind.Other)]
    [InlineData("/proc/self/status", FileKind.Regular)]
    [InlineData("regular", FileKind.Regular)]
    [InlineData(OddFiles.PIPE, FileKind.Other)]
    [InlineData(OddFiles.ENDLESS_DEVICE, FileKind.Other)]
    [InlineData(OddFiles.DANGLING_LINK, FileKind.Missing)]
    [InlineData("missing", FileKind.Missing)]
    public void EachKindOfPathIsToldApart(string path, FileKind kind)
    {
        string folder = Directory.CreateTempSubdirectory("file-kinds-").FullName;
        try
        {
            // A path with a leading slash is asked about as it stands; any other value names what
            // to make in the temporary folder. For "missing" nothing is made, so the path leads
            // nowhere.
            if (!path.StartsWith('/'))
            {
                string made = Path.Combine(folder, "file");
                if (path == "regular") File.WriteAllText(made, "{}");
                else if (path != "missing") OddFiles.Make(path, made);
                path = made;
            }
            Assert.Equal(kind, FileKinds.Of(path));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A status call is used only when it tells known answers right; one that misreads its record,
    /// or is missing, is set aside with the reason.
    /// </summary>
    [Theory]
    [InlineData("right", null)]
    [InlineData("root as a file", "the status call does not read \"/\" as a folder")]
    [InlineData("wrong size", "the status call does not read {own} as a regular file of {size} bytes")]
    [InlineData("every file a pipe", "the status call does not read {own} as a regular file of {size} bytes")]
    [InlineData("missing", "the status call is missing (EntryPointNotFoundException)")]
    public void AStatusCallIsCheckedAgainstKnownAnswersBeforeUse(string fault, string? why)
    {
        // Unix mode words: the file type in the high bits, the permissions (octal 755 or 644) in
        // the low nine.
        const int FOLDER = 0x4000 | 0x1ED, REGULAR = 0x8000 | 0x1A4, PIPE = 0x1000 | 0x1A4;
        // The library's own assembly file serves as a known answer, since it surely exists and its
        // size can be read independently.
        string own = typeof(FileKinds).Assembly.Location;
        long size = new FileInfo(own).Length;
        FileKinds.StatusCall call = path =>
        {
            if (fault == "missing") throw new EntryPointNotFoundException("statx");
            if (Directory.Exists(path)) return (fault == "root as a file" ? REGULAR : FOLDER, 4096);
            if (!File.Exists(path)) return null;
            long length = new FileInfo(path).Length;
            // Each fault spoils one thing only: "wrong size" keeps the regular mode and is one
            // byte off, while "every file a pipe" keeps the right length. Folders stay right in
            // both, so the check gets past "/" and fails on the assembly file.
            return fault switch
            {
                "wrong size" => (REGULAR, length + 1),
                "every file a pipe" => (PIPE, length),
                _ => (REGULAR, length),
            };
        };

        var kept = FileKinds.Checked(call, out string? said);

        Assert.Equal(why?.Replace("{own}", own).Replace("{size}", size.ToString(System.Globalization.CultureInfo.InvariantCulture)), said);
        // A call is handed back exactly when no reason is given, so null stands for a call that
        // was set aside.
        Assert.Equal(why == null, kept != null);
    }
}
