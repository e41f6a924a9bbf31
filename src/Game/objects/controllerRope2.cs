using System.Collections;
using Engine.Physics;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;

namespace Game;

/// <summary>A pressure button of its own pressed by either character or a box; with <see cref="deNut"/> set it keeps its rope open for <see cref="timeOpen"/> seconds after release.</summary>
public class controllerRope2 : Component
{
    public SceneObject Rope = null!;
    public SceneObject pos1 = null!;
    public SceneObject pos2 = null!;
    public SceneObject pos1nut = null!;
    public SceneObject pos2nut = null!;
    public SceneObject nutbam = null!;
    public bool down;
    public bool down1;
    public bool down2;
    public bool down3;
    public Slider timeSlider = null!;
    /// <summary>Seconds the rope stays open after release in timed mode.</summary>
    public float timeOpen;
    /// <summary>Its presence selects timed mode.</summary>
    public SceneObject? deNut;
    /// <summary>Open time left, in seconds.</summary>
    public float t;

    public override void Start()
    {
        RopeMotion.Detach(pos1, pos2, pos1nut, pos2nut);
        down = false;
        down1 = false;
        down2 = false;
        down3 = false;
    }

    public override void OnOverlapContinue(Overlap2D o)
    {
        if (o.OtherTag == "Player") down1 = true;
        if (o.OtherTag == "PlayerIce") down2 = true;
        if (o.OtherTag == "box") down3 = true;
    }

    public override void OnOverlapEnd(Overlap2D o)
    {
        if (o.OtherTag == "Player") down1 = false;
        if (o.OtherTag == "PlayerIce") down2 = false;
        if (o.OtherTag == "box") down3 = false;
    }

    public override void Update()
    {
        float d = Runtime.Clock.DeltaTime;
        down = down1 || down2 || down3;
        if (down)
        {
            RopeMotion.Step(Rope, pos2, d);
            RopeMotion.Step(nutbam, pos2nut, d);
            if (deNut != null)
            {
                t = timeOpen;
                timeSlider.maxValue = timeOpen;
                timeSlider.value = t;
            }
            return;
        }
        RopeMotion.Step(nutbam, pos1nut, d);
        if (deNut == null) RopeMotion.Step(Rope, pos1, d);
        else AskCountdownStep();
    }

    // Each released frame asks for one countdown step in the next frame's sequence phase. One long-lived
    // sequence runs them, so a released button allocates nothing per frame: a sequence per frame did.
    private Sequence? _countdown;
    /// <summary>The frame of the last ask not yet run (-1: none).</summary>
    private long _askedFrame = -1;
    /// <summary>An ask of an earlier frame is due in this frame's sequence phase (a newer ask took the frame slot).</summary>
    private bool _earlierAskDue;

    private void AskCountdownStep()
    {
        long frame = Runtime.Clock.FrameCount;
        if (_countdown == null || _countdown.Finished)
        {
            // the sequence ends with the object switched off, and the asks waiting in it with it
            _askedFrame = -1;
            _earlierAskDue = false;
            _countdown = StartSequence(RunCountdownSteps());
        }
        if (_askedFrame >= 0 && _askedFrame < frame) _earlierAskDue = true;
        _askedFrame = frame;
    }

    private IEnumerator RunCountdownSteps()
    {
        while (true)
        {
            yield return null;
            if (_earlierAskDue) _earlierAskDue = false;
            else if (_askedFrame >= 0 && _askedFrame < Runtime.Clock.FrameCount) _askedFrame = -1;
            else continue;
            CountdownStep();
        }
    }

    /// <summary>One countdown step, a frame after the release frame that started it; once the time is out it sends the rope back.</summary>
    public IEnumerator stopTime()
    {
        yield return new WaitSeconds(0f);
        CountdownStep();
    }

    private void CountdownStep()
    {
        t -= Runtime.Clock.DeltaTime;
        timeSlider.value = t;
        if (t < 0f)
        {
            t = 0f;
            timeSlider.value = 0f;
            RopeMotion.Step(Rope, pos1, Runtime.Clock.DeltaTime);
        }
    }
}
