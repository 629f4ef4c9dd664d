/*
 * Starts the game's assembly with the dotnet command, waits up to 90 seconds and returns the exit
 * code with both output streams as text.
 */
using System.Diagnostics;

namespace Quartermile.Tests.Scenes;

/// <summary>Runs the built game as a child process.</summary>
internal static class GameProcess
{
    public static (int ExitCode, string StdErr, string StdOut) Run(string workingDirectory, IDictionary<string, string?>? environment, params string[] args)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Quartermile.dll");
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = workingDirectory, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (k, v) in environment)
            {
                // A null value removes a variable the child would otherwise inherit from the test
                // process.
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills an unread pipe blocks and would not
        // exit.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(90_000))
        {
            // Takes the child's own children down too, so none outlives the failed test.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit within 90 s");
        }
        return (p.ExitCode, err.Result, output.Result);
    }
}
