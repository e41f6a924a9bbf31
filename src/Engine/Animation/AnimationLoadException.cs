namespace Engine.Animation;

/// <summary>A controller file that cannot be used: names the file and what is wrong with it.</summary>
public sealed class AnimationLoadException : Exception
{
    public AnimationLoadException(string file, string problem) : base(file + ": " + problem) { File = file; Problem = problem; }
    public string File { get; }
    public string Problem { get; }
}
