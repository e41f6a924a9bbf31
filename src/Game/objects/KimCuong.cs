using Engine.Audio;
using Engine.Scenes;

namespace Game;

/// <summary>A diamond pickup: 0 blue (ice), 1 red (fire), 2 white (either).</summary>
public class KimCuong : Component
{
    public int index;
    public SoundSource audioDiamond;
}
