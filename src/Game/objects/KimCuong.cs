using Engine.Audio;
using Engine.Physics;
using Engine.Scenes;

namespace Game;

/// <summary>A diamond pickup: 0 blue (ice), 1 red (fire), 2 white (either).</summary>
public class KimCuong : Component
{
    public int index;
    public SoundSource audioDiamond;

    // the object goes only at the end of the frame; a second overlap before then must not count the diamond again
    private bool taken;

    public override void Start()
    {
        if (KCtext.IsColour(index)) KCtext.textKC?.InitKc(index);
    }

    public override void OnOverlapBegin(Overlap2D o)
    {
        if (taken || !TakenBy(o.OtherTag)) return;
        taken = true;
        audioDiamond?.Play();
        KCtext.textKC?.DestroyKimcuong(index);
        Scene.Destroy(Object);
    }

    private bool TakenBy(string tag) => index switch
    {
        KCtext.Blue => tag == "PlayerIce",
        KCtext.Red => tag == "Player",
        KCtext.White => tag is "Player" or "PlayerIce",
        _ => false,
    };
}
