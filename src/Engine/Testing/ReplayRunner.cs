namespace Engine.Testing;

/// <summary>What playing a replay gave: won or not, the frames played, the final state's hash and any failure.</summary>
public sealed record ReplayResult(string Level, bool Won, long Frames, ulong Hash, string? Failure);

/// <summary>Plays replays headless, each from its level's load until the level is won or the steps run out.</summary>
public static class ReplayRunner
{
    public static ReplayResult Play(HeadlessHost host, Replay replay, ReplayTerms terms)
    {
        var rt = host.Runtime;
        if (rt.SceneList.ByName(replay.Level) == null)
            return new ReplayResult(replay.Level, false, 0, 0, $"{replay.Source}: the replay's level '{replay.Level}' is not in the scene list");
        host.Load(replay.Level);
        if (rt.ActiveScene == null || rt.ActiveScene.Name != replay.Level)
            return new ReplayResult(replay.Level, false, 0, host.StateHash(), $"{replay.Source}: the level '{replay.Level}' could not be loaded: {rt.LastLoadError ?? "unknown scene"}");
        var input = new ReplayInput(replay, rt, terms);
        var before = host.InputSource;
        host.InputSource = input;
        try
        {
            // the win ends the replay at once, so the hash is taken in the frame the level was won
            while (!terms.Won(rt) && !input.Finished) host.Step();
        }
        finally { host.InputSource = before; }
        return new ReplayResult(replay.Level, terms.Won(rt), rt.SceneFrame, host.StateHash(), input.Failure);
    }
}
