using Engine.Scenes;

namespace Engine.Testing;

/// <summary>A script hook threw during a headless frame; the frame was finished first, so the runtime's state is whole.</summary>
public sealed class ScriptErrorException : Exception
{
    public ScriptErrorException(ScriptError error, long frame)
        : base($"{error} (frame {frame})", error.Exception)
    {
        Error = error;
    }

    public ScriptError Error { get; }
}
