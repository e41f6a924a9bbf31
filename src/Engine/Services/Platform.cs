namespace Engine.Services;

/// <summary>Opens an address in the system browser.</summary>
public interface IBrowser
{
    /// <summary>Opens the address; false when it was refused or could not be opened.</summary>
    bool Open(string url);
}

/// <summary>A browser that only records what it was asked to open (headless runs and tests).</summary>
public sealed class RecordingBrowser : IBrowser
{
    public List<string> Opened { get; } = new();
    public bool Open(string url) { Opened.Add(url); return true; }
}
