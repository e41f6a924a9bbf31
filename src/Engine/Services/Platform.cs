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
    /// <summary>Most addresses kept: a soak of millions of frames opens links all along, and the record must not grow with it.</summary>
    public const int Capacity = 1000;
    /// <summary>The last <see cref="Capacity"/> addresses opened, oldest first.</summary>
    public List<string> Opened { get; } = new();
    /// <summary>Every address opened since the start, counted.</summary>
    public long OpenCount { get; private set; }
    public bool Open(string url)
    {
        if (Opened.Count >= Capacity) Opened.RemoveAt(0);
        Opened.Add(url);
        OpenCount++;
        return true;
    }
}
