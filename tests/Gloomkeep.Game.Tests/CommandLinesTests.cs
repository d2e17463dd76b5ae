/*
 * Runs the game's command line and those of the two tools through one switch on the program name,
 * with string writers in place of the console, so that a single theory can hold all three to one
 * contract. Each case asks for help in both spellings, then passes an unknown option, and compares
 * exit code, output and error text.
 */
using Gloomkeep.Content.Hosting;
using Gloomkeep.LevelGen;
using Gloomkeep.Playtest;

namespace Gloomkeep.Game.Tests;

/// <summary>The game and both tools read their command lines alike: the same help, faults and exit codes.</summary>
public sealed class CommandLinesTests
{
    static (int Code, string Output, string Errors) Run(string program, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = program switch
        {
            "Gloomkeep" => CommandLine.Run(args, _ => 0, output, errors),
            "levelgen" => LevelGenApp.Run(args, output, errors),
            "playtest" => PlaytestApp.Run(args, output, errors),
            _ => throw new ArgumentOutOfRangeException(nameof(program), program, null),
        };
        // Line ends in the error text become \n, so the exact comparison in the test holds
        // whatever newline the platform writes.
        return (code, output.ToString(), errors.ToString().ReplaceLineEndings("\n"));
    }

    [Theory]
    [InlineData("Gloomkeep", "--data-dir <DIR>")]
    [InlineData("levelgen", "generate")]
    [InlineData("playtest", "watch")]
    public void Help_exits_with_0_and_a_line_that_cannot_be_read_says_why_and_exits_with_2(string program, string listed)
    {
        foreach (string help in new[] { "--help", "-h" })
        {
            var (code, output, errors) = Run(program, help);
            Assert.Equal((0, ""), (code, errors));
            Assert.Contains(listed, output);
            Assert.Contains("Exit codes", output);
        }

        var wrong = Run(program, "--bogus");
        // Output stays empty on a fault: the message and the hint go to the error writer.
        Assert.Equal((2, ""), (wrong.Code, wrong.Output));
        Assert.Equal($"{program}: Unrecognized command or argument '--bogus'.\n{program}: run with --help to see the options.\n", wrong.Errors);
    }
}
