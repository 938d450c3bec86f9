using System.Diagnostics;

namespace Vantor.Tests;

/// <summary>Runs the built game program as a child process.</summary>
public static class ProgramRun
{
    public static string ProgramDll
    {
        get
        {
            // The test project references the program, so its build sits next to this assembly.
            var here = Path.Combine(AppContext.BaseDirectory, "Vantor.dll");
            if (File.Exists(here) && File.Exists(Path.Combine(AppContext.BaseDirectory, "Vantor.runtimeconfig.json"))) return here;
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vantor.sln"))) dir = dir.Parent;
            if (dir == null) throw new FileNotFoundException("Cannot find the repository root.");
            var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
            return Path.Combine(dir.FullName, "src", "Vantor", "bin", config, "net10.0", "Vantor.dll");
        }
    }

    public static (int exitCode, string output) Run(IEnumerable<string> args, bool withDisplay = true, int timeoutSeconds = 60)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ProgramDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (!withDisplay) { psi.Environment.Remove("DISPLAY"); psi.Environment.Remove("WAYLAND_DISPLAY"); }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not end within {timeoutSeconds} s.");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
