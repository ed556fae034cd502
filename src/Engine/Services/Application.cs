using System.Diagnostics;

namespace Silkfang.Engine;

/// <summary>The application around the game: quitting, web addresses, the platform's name.</summary>
public interface IApplication
{
    /// <summary>"Android", "iPhone", "Desktop" or "Headless".</summary>
    string Platform { get; }
    bool IsMobile { get; }
    bool QuitRequested { get; }
    void Quit();
    /// <summary>Opens an absolute http or https address in the browser; anything else is refused with a log line. False when refused or failed.</summary>
    bool OpenUrl(string url);
}

/// <summary>Which addresses the game may hand to the system.</summary>
public static class UrlPolicy
{
    public const int MaxLength = 2048;

    public static bool IsAllowed(string? url, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(url)) { reason = "empty address"; return false; }
        if (url.Length > MaxLength) { reason = "address too long"; return false; }
        foreach (char c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) { reason = "address holds spaces or control characters"; return false; }
        if (url.StartsWith('-')) { reason = "not an absolute address"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { reason = "not an absolute address"; return false; }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) { reason = $"scheme \"{uri.Scheme}\" is not http or https"; return false; }
        if (string.IsNullOrEmpty(uri.Host)) { reason = "no host"; return false; }
        // A name or password before the host hides where the address really goes ("https://bank.example@evil.example").
        if (uri.UserInfo.Length > 0 || uri.Authority.Contains('@')) { reason = "address carries a user name or password"; return false; }
        return true;
    }

    /// <summary>The address made safe to print in a log line: cut short, control and direction characters as codes.</summary>
    public static string ForLog(string? url)
    {
        if (url is null) return "(null)";
        return LogText.Escape(url.Length > 200 ? url[..200] + "..." : url);
    }
}

/// <summary>No window, no browser: quits and opened addresses are recorded and logged.</summary>
public class HeadlessApplication : IApplication
{
    protected readonly World world;
    readonly List<string> opened = new();

    public HeadlessApplication(World world) => this.world = world;

    public string PlatformName { get; set; } = "Headless";
    public string Platform => PlatformName;
    public bool IsMobile => Platform is "Android" or "iPhone";
    public bool QuitRequested { get; private set; }
    public IReadOnlyList<string> OpenedUrls => opened;

    public virtual void Quit()
    {
        QuitRequested = true;
        world.Log.Write("Application: quit requested");
    }

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsAllowed(url, out var reason))
        {
            world.Log.Write($"Application: refused to open \"{UrlPolicy.ForLog(url)}\": {reason}");
            PlayerNotices.Of(world).Post(world, "That link could not be opened: " + reason + ".");
            return false;
        }
        world.Log.Write($"Application: open \"{UrlPolicy.ForLog(url)}\"");
        opened.Add(url);
        if (Launch(url)) return true;
        PlayerNotices.Of(world).Post(world, "The page could not be opened: no web browser answered.");
        return false;
    }

    /// <summary>Hands a checked address to the system; headless does nothing.</summary>
    protected virtual bool Launch(string url) => true;
}

/// <summary>The desktop application: quit goes to the host, addresses go to the system's opener, never through a shell.</summary>
public sealed class SystemApplication : HeadlessApplication
{
    readonly Action onQuit;

    public SystemApplication(World world, Action onQuit) : base(world)
    {
        this.onQuit = onQuit;
        PlatformName = "Desktop";
    }

    public override void Quit()
    {
        base.Quit();
        onQuit();
    }

    protected override bool Launch(string url) => OpenInBrowser(world, url);

    /// <summary>
    /// Opens a checked address in the system's browser through the platform's opener (explorer, open or
    /// xdg-open), the address as one argument, never parsed by a shell.
    /// </summary>
    public static bool OpenInBrowser(World world, string url)
    {
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
            if (OperatingSystem.IsWindows()) { psi.FileName = "explorer.exe"; }
            else if (OperatingSystem.IsMacOS()) { psi.FileName = "open"; }
            else { psi.FileName = "xdg-open"; }
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception ex)
        {
            world.Log.Write($"Application: could not open \"{UrlPolicy.ForLog(url)}\": {ex.Message}");
            return false;
        }
    }
}
