using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vesk.Platform.Services;

/// <summary>Opens web pages and mail drafts in the desktop's own programs; describes the machine.</summary>
public interface IDesktop
{
    /// <summary>Opens an http(s) address in the browser. Other schemes are refused.</summary>
    bool OpenUrl(string url);

    /// <summary>Opens a mail draft ("mailto:" address with subject and body).</summary>
    bool OpenMail(string address, string subject, string body);

    string DeviceModel { get; }
    string OperatingSystem { get; }
}

public sealed class Desktop : IDesktop
{
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error($"[Desktop]: refused to open a non-web address: {url}");
            return false;
        }
        return Launch(uri.AbsoluteUri);
    }

    public bool OpenMail(string address, string subject, string body)
    {
        var mailto =
            $"mailto:{Uri.EscapeDataString(address).Replace("%40", "@")}?subject={Uri.EscapeDataString(subject)}&body={Uri.EscapeDataString(body)}";
        return Launch(mailto);
    }

    /// <summary>Hands the address to the desktop's opener as one argument; nothing goes through a shell.</summary>
    private static bool Launch(string target)
    {
        try
        {
            ProcessStartInfo start;
            if (System.OperatingSystem.IsWindows()) start = new ProcessStartInfo(target) { UseShellExecute = true };
            else
            {
                start = new ProcessStartInfo(System.OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                start.ArgumentList.Add(target);
            }
            using var p = Process.Start(start);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"[Desktop]: cannot open {target.Split('?')[0]}: {e.Message}");
            return false;
        }
    }

    public string DeviceModel => $"{Environment.MachineName} ({RuntimeInformation.OSArchitecture})";

    public string OperatingSystem => RuntimeInformation.OSDescription;
}

/// <summary>Records what would have been opened, for tests.</summary>
public sealed class RecordingDesktop : IDesktop
{
    public List<string> Opened { get; } = new();

    /// <summary>False stands for a desktop without a browser or mail program: nothing opens.</summary>
    public bool CanOpen { get; set; } = true;

    public bool OpenUrl(string url) { Opened.Add(url); return CanOpen; }
    public bool OpenMail(string address, string subject,
        string body)
    { Opened.Add($"mailto:{address}?subject={subject}&body={body}"); return CanOpen; }
    public string DeviceModel => "TestDevice";
    public string OperatingSystem => "TestOS 1.0";
}
