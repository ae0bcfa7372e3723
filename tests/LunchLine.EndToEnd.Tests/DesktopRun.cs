/*
 * Starts the built desktop app as a child process, waits for it up to a time limit, and returns
 * its exit code with everything it printed. BinaryPath finds the program from the test's own
 * folder, and Run sets up arguments and environment before starting it. Standard output and error
 * end up in one text, in order of arrival.
 */
using System.Diagnostics;
using System.Text;

namespace LunchLine.EndToEnd.Tests;

/// <summary>Runs the built desktop binary once and collects what it printed.</summary>
public static class DesktopRun
{
    /// <summary>The desktop host built beside this test project (same configuration).</summary>
    public static string BinaryPath()
    {
        var testDir = new DirectoryInfo(AppContext.BaseDirectory);
        // .../tests/LunchLine.EndToEnd.Tests/bin/<Configuration>/<tfm>/
        var tfm = testDir.Name;
        var configuration = testDir.Parent!.Name;
        var root = testDir;
        // Climbs until the folder holding the solution file; root becomes null once the top of the
        // disk is passed.
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "LunchLine.sln")))
            root = root.Parent;
        if (root is null)
            throw new DirectoryNotFoundException("LunchLine.sln not found above the test binary.");
        return Path.Combine(root.FullName, "src", "LunchLine.Desktop", "bin", configuration, tfm, "LunchLine.Desktop.dll");
    }

    public static (int ExitCode, string Output) Run(string display, TimeSpan timeout, params string[] args) =>
        Run(display, timeout, new Dictionary<string, string?>(), args);

    /// <param name="environment">Variables to set for the run (a null value removes the variable).</param>
    public static (int ExitCode, string Output) Run(string display, TimeSpan timeout, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(BinaryPath());
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        // No sound card on a test machine: OpenAL's null device, unless the caller chose a driver.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSOFT_DRIVERS")))
            start.Environment["ALSOFT_DRIVERS"] = "null";
        // Applied last, so the caller wins over the defaults above: a null ALSOFT_DRIVERS removes
        // the "null" driver just set.
        foreach (var (name, value) in environment)
        {
            if (value is null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }

        using var process = Process.Start(start)!;
        var output = new StringBuilder();
        // Handlers run on other threads, and both streams share one builder, hence the lock. Null
        // data only marks the end of a stream.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        // Both pipes are drained while the app runs; a full one would block it until the timeout.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            lock (output)
                return (-1, "timed out\n" + output);
        }
        // The timed wait can return before the last lines have been delivered; this one also waits
        // for both streams to end.
        process.WaitForExit();
        lock (output)
            return (process.ExitCode, output.ToString());
    }
}
