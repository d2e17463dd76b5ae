using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Gloomkeep.Content.Hosting;

/// <summary>
/// What the game and its tools share on the command line, so they read and answer alike: --help (or -h) prints
/// the help of the command it follows and exits 0; a line that cannot be read prints "name: what is wrong" for
/// each fault and where to look, and exits 2; otherwise the chosen command runs and answers the exit code.
/// Options take their value as the next argument or after "=", and each is given at most once.
/// </summary>
public static class CommandLineApp
{
    public const int Fine = 0;
    public const int Failure = 1;
    public const int BadCommandLine = 2;

    /// <summary>A root command with no --version, whose help ends with <paramref name="epilog"/>.</summary>
    public static RootCommand Root(string description, string? epilog = null)
    {
        var root = new RootCommand(description);
        foreach (var version in root.Options.OfType<VersionOption>().ToList()) root.Options.Remove(version);
        if (epilog is not null && root.Options.OfType<HelpOption>().FirstOrDefault() is { Action: { } help } option)
            option.Action = new HelpWithEpilog(help, epilog.TrimEnd());
        return root;
    }

    sealed class HelpWithEpilog(CommandLineAction help, string epilog) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            int code = help is SynchronousCommandLineAction run ? run.Invoke(parseResult) : Fine;
            parseResult.InvocationConfiguration.Output.WriteLine(epilog);
            parseResult.InvocationConfiguration.Output.WriteLine();
            return code;
        }
    }

    /// <summary>Reads <paramref name="args"/> against <paramref name="root"/> and does what they ask; answers the exit code.</summary>
    public static int Run(string name, RootCommand root, IReadOnlyList<string> args, TextWriter? output = null, TextWriter? errors = null)
    {
        output ??= Console.Out;
        errors ??= Console.Error;
        var result = Parse(root, args);
        if (result.Errors.Count > 0)
        {
            foreach (var error in result.Errors) errors.WriteLine($"{name}: {error.Message}");
            errors.WriteLine($"{name}: run with --help to see the options.");
            return BadCommandLine;
        }
        return result.Invoke(new InvocationConfiguration { Output = output, Error = errors, EnableDefaultExceptionHandler = false });
    }

    /// <summary>Parses without running anything: the options, or the faults in <see cref="ParseResult.Errors"/>.</summary>
    public static ParseResult Parse(RootCommand root, IReadOnlyList<string> args)
    {
        OnlyOnce(root);
        // A value is what was typed: "@file" is not read as a file of more arguments.
        return root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
    }

    /// <summary>Prints the help of a command, as --help would.</summary>
    public static void PrintHelp(ParseResult result, TextWriter output) =>
        result.RootCommandResult.Command.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = output });

    // A value option given twice is refused by the parser itself; this refuses a flag given twice too.
    static readonly ConditionalWeakTable<Command, object> Checked = new();

    static void OnlyOnce(Command command)
    {
        if (Checked.TryAdd(command, command))
        {
            command.Validators.Add(result =>
            {
                foreach (var child in result.Children)
                    if (child is OptionResult { IdentifierTokenCount: > 1 } option && option.Option.Arity.MaximumNumberOfValues == 0)
                        result.AddError($"{option.Option.Name} is given more than once");
            });
        }
        foreach (var sub in command.Subcommands) OnlyOnce(sub);
    }

    // ----- options -----

    public static Option<bool> Flag(string name, string description) =>
        new(name) { Description = description, Arity = ArgumentArity.Zero };

    /// <summary>An option whose value <paramref name="parse"/> reads; a <see cref="FormatException"/> it throws is the line's fault.</summary>
    public static Option<T> Parsed<T>(string name, string helpName, string description, Func<string, T> parse) =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            CustomParser = result =>
            {
                string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
                if (NamesAnOption(result, text))
                {
                    result.AddError($"{name} needs a value");
                    return default!;
                }
                try
                {
                    return parse(text);
                }
                catch (FormatException ex)
                {
                    result.AddError(ex.Message.StartsWith(name, StringComparison.Ordinal) ? ex.Message : $"{name}: {ex.Message}");
                    return default!;
                }
            },
        };

    /// <summary>A text that is not blank (a folder, a file).</summary>
    public static Option<string> Text(string name, string helpName, string description) =>
        Parsed(name, helpName, description, value => value.Trim().Length > 0 ? value : throw new FormatException($"{helpName} is empty"));

    /// <summary>Any text, an empty one too.</summary>
    public static Option<string> AnyText(string name, string helpName, string description) =>
        Parsed(name, helpName, description, value => value);

    /// <summary>A whole number from <paramref name="low"/> to <paramref name="high"/>.</summary>
    public static Option<int> Number(string name, string helpName, string description, int low = int.MinValue, int high = int.MaxValue) =>
        Parsed(name, helpName, description, value => ReadNumber(name, value, low, high));

    /// <summary>Reads a whole number in the invariant culture, or says what it should have been.</summary>
    public static int ReadNumber(string name, string text, int low = int.MinValue, int high = int.MaxValue)
    {
        bool whole = int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number);
        if (whole && number >= low && number <= high) return number;
        string range = (low, high) switch
        {
            (int.MinValue, int.MaxValue) => "a whole number",
            (_, int.MaxValue) => $"a whole number of {low} or more",
            _ => $"a number from {low} to {high}",
        };
        throw new FormatException($"{name} takes {range}, not \"{text}\"");
    }

    // "--data-dir --debug": the value the parser took is the next option, so the first one had none.
    static bool NamesAnOption(ArgumentResult result, string text)
    {
        if (!text.StartsWith('-')) return false;
        for (SymbolResult? parent = result.Parent; parent is not null; parent = parent.Parent)
            if (parent is CommandResult command)
                return command.Command.Options.Any(o => o.Name == text || o.Aliases.Contains(text));
        return false;
    }
}
