using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;

namespace Skirmish;

/// <summary>
/// How the skirmish program and the bench read their command lines: every word is read as it is
/// typed (no "@file" expansion, no bundled short flags), and the help is the generated one with
/// the program's own notes after it, at a fixed width so that it reads the same everywhere.
/// </summary>
public static class CommandLineStyle
{
    public const int HELP_WIDTH = 100;

    public static ParserConfiguration Parsing() => new() { EnablePosixBundling = false, ResponseFileTokenReplacer = null };

    /// <summary>"--help" and "-h": the generated help, then the notes when there are any.</summary>
    public static HelpOption Help(string notes = "")
    {
        var help = new HelpOption("--help", "-h") { Recursive = true };
        var generated = (HelpAction)help.Action!;
        generated.MaxWidth = HELP_WIDTH;
        if (notes.Length > 0) help.Action = new HelpWithNotes(generated, notes);
        return help;
    }

    private sealed class HelpWithNotes(HelpAction generated, string notes) : SynchronousCommandLineAction
    {
        public override bool ClearsParseErrors => true;

        public override int Invoke(ParseResult parseResult)
        {
            int code = generated.Invoke(parseResult);
            parseResult.InvocationConfiguration.Output.Write(notes);
            return code;
        }
    }
}
