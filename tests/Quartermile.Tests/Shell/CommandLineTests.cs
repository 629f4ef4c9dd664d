/*
 * Runs the game headless with one bad option per case and checks that it ends with exit code 2 and
 * a single line of error output containing the expected words. The other arguments are valid, so
 * the failure can be put down to the option under test.
 */
using Quartermile.Tests.Scenes;

namespace Quartermile.Tests.Shell;

public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("qm-cli-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("seconds NaN", "--seconds", "NaN", "--seconds")]
    [InlineData("seconds Infinity", "--seconds", "Infinity", "--seconds")]
    [InlineData("seconds 1e400", "--seconds", "1e400", "--seconds")]
    [InlineData("seconds negative", "--seconds", "-1", "--seconds")]
    [InlineData("data folder is a file", "--data-dir", "{file}", "cannot be used")]
    [InlineData("report is a folder", "--report", "{dir}", "--report")]
    [InlineData("report under a file", "--report", "{file}/report.json", "--report")]
    [InlineData("seconds not a number", "--seconds", "abc", "--seconds expects a finite number of seconds, 0 or more (got 'abc')")]
    [InlineData("scene not a number", "--scene", "x", "--scene expects")]
    [InlineData("unknown option", "--bogus", "1", "unknown option '--bogus'; see --help")]
    [InlineData("unknown autoplay mode", "--autoplay", "bogus", "the modes are perfect, early, late, random, idle, career")]
    public void A_bad_option_gives_one_clear_line_and_exit_code_2(string what, string option, string value, string said)
    {
        string file = Path.Combine(_dir, "plain-file");
        File.WriteAllText(file, "x");
        // The paths exist only at run time, so the cases carry placeholders. "{file}/report.json"
        // thus asks for a report beneath a plain file, where no folder can be.
        value = value.Replace("{file}", file).Replace("{dir}", _dir);
        var args = new List<string> { "--headless", "--frames", "2", option, value };
        // The data folder is added unless it is the option under test, so --data-dir is never
        // given twice.
        if (option != "--data-dir") args.AddRange(["--data-dir", Path.Combine(_dir, "data")]);

        var (code, err, _) = GameProcess.Run(_dir, null, args.ToArray());

        Assert.True(code == 2, $"{what}: exit {code}");
        string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(said, line);
        // These two checks reject a stack trace frame or a .NET exception type name leaking into
        // the message.
        Assert.DoesNotContain("   at ", err);
        Assert.DoesNotContain("System.", err);
    }
}
