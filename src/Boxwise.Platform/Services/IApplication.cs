namespace Boxwise.Platform;

/// <summary>What the game asks of the process around it.</summary>
public interface IApplication
{
    void Quit();
    bool QuitRequested { get; }

    /// <summary>Opens an address in the system; the caller has validated it. False when it could not be handed over.</summary>
    bool OpenUrl(string url);

    /// <summary>Evaluates script in a hosting page; desktop has no page and does nothing.</summary>
    void EvaluatePageScript(string script);

    void CollectGarbage();

    bool FullScreen { get; set; }
}

/// <summary>Records requests instead of acting; the headless host uses it.</summary>
public sealed class RecordingApplication : IApplication
{
    public bool QuitRequested { get; private set; }
    public List<string> OpenedUrls { get; } = new();
    public List<string> PageScripts { get; } = new();
    public int Collections { get; private set; }
    public bool FullScreen { get; set; }

    public void Quit() => QuitRequested = true;
    /// <summary>False plays a system with no browser to hand addresses to.</summary>
    public bool OpenUrlSucceeds { get; set; } = true;

    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return OpenUrlSucceeds;
    }
    public void EvaluatePageScript(string script) => PageScripts.Add(script);
    public void CollectGarbage() => Collections++;
}
