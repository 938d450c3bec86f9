using System.Diagnostics;
using Vantor.Platform;

namespace Vantor.Game;

/// <summary>The system clipboard, where the machine has one.</summary>
public interface IClipboard
{
    /// <summary>Puts the text on the clipboard; false when there is no clipboard to put it on.</summary>
    bool SetText(string text);
}

/// <summary>
/// The desktop clipboard through the system's own tool (clip on Windows, pbcopy on macOS, wl-copy, xclip or
/// xsel on Linux), the text handed over on standard input. A machine without any of them has no clipboard.
/// </summary>
public sealed class DesktopClipboard : IClipboard
{
    private static readonly (string file, string[] args)[] LinuxTools =
    [
        ("wl-copy", []), ("xclip", ["-selection", "clipboard"]), ("xsel", ["--clipboard", "--input"]),
    ];

    public bool SetText(string text)
    {
        IEnumerable<(string, string[])> tools = OperatingSystem.IsWindows() ? [("clip", [])]
            : OperatingSystem.IsMacOS() ? [("pbcopy", [])]
            : LinuxTools.Where(t => t.file != "wl-copy" || Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") != null);
        foreach (var (file, args) in tools)
            if (TryRun(file, args, text)) return true;
        return false;
    }

    private static bool TryRun(string file, string[] args, string text)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardInput = true, UseShellExecute = false, CreateNoWindow = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi);
            if (p == null) return false;
            p.StandardInput.Write(text);
            p.StandardInput.Close();
            // xclip stays to serve the selection; a prompt start is all that is asked of it.
            if (!p.WaitForExit(500)) return true;
            return p.ExitCode == 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return false;
        }
    }
}
