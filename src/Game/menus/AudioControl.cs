using Engine.Scenes;

namespace Game;

/// <summary>The long-lived gate of the sound groups: groups play only while <see cref="enbaleSound"/> is on; it can stop one group or all.</summary>
public class AudioControl : Component
{
    /// <summary>The instance created last.</summary>
    public static AudioControl? Instance;
    /// <summary>Sound groups may start; on at every start of the game, never stored.</summary>
    public static bool enbaleSound = true;

    public override void Awake()
    {
        // Every menu scene brings a gate and each survives loads, so without this one more would pile up
        // at every load. The reference still names the newest; the earlier one's scene is gone, so it goes.
        var earlier = Instance;
        Instance = this;
        Object.SurvivesSceneLoad = true;
        if (earlier != null && earlier != this && !earlier.Object.IsDestroyed) earlier.Scene.Destroy(earlier.Object);
    }

    public void OpenSound(string groupName)
    {
        if (enbaleSound) Runtime.Audio.PlayGroup(groupName);
    }

    public void StopSound(string groupName) => Runtime.Audio.StopGroup(groupName);

    public void StopAllSound() => Runtime.Audio.StopAll();
}
