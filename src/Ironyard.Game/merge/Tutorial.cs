using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Merge;

/// <summary>
/// The first-time player's guide on the board: a finger taps on the buy button until a second gun
/// earns, then drags from one gun to its twin until the first merge, and two seconds after that merge
/// a hand points at PLAY. The step reached is saved ("Hint"), so the guide resumes after a restart and
/// never comes back once finished. All of its timing is on the unscaled clock.
/// </summary>
public sealed class Tutorial : Component
{
    /// <summary>Steps, as saved: 2 buy hint (never saved), 3 a gun was bought, 4 merge hint, 5 finished.</summary>
    public const int BuyHint = 2, Bought = 3, MergeHint = 4, Finished = 5;

    public int state;
    /// <summary>The finger picture; shown and hidden by the steps below.</summary>
    public Image? myImage;
    /// <summary>Where the buy hint taps: the main buy button.</summary>
    public Transform? home;
    public float scale;
    /// <summary>Phase of the animation: −1 press, 1 lift, 2 pause (tap) or slide (drag), 3 pause (drag).</summary>
    public int dir;
    public float minSize = 1f, maxSize = 1.2f;
    /// <summary>Scale change per second while the finger lifts.</summary>
    public float speed = 0.5f;
    public float wait;
    /// <summary>Start and end of the drag hint: the two guns the finger drags between.</summary>
    public Vector3 a, b;
    /// <summary>The hand towards PLAY, shown two seconds after the first merge.</summary>
    public GameObject? hand;
    /// <summary>A see-through copy of the gun the finger drags, carried under it while it slides, so
    /// the gesture reads as moving the gun.</summary>
    public Image? ghost;
    /// <summary>Rings under the two guns of the merge hint, shown for as long as it aims at them, so the
    /// pair stays marked while the finger is lifted between its strokes.</summary>
    public GameObject[] marks = Array.Empty<GameObject>();

    private bool tapsForPair;

    /// <summary>True while the merge hint has two equal guns to drag between. Until then it taps on
    /// the buy button, for a second gun to merge with.</summary>
    public bool Aimed { get; private set; }

    /// <summary>The board slots the merge hint drags between, or null while it has none.</summary>
    public (Slot From, Slot To)? Pair { get; private set; }

    /// <summary>True while the finger is on screen.</summary>
    public bool Showing => myImage is { IsAlive: true } && myImage.GameObject.ActiveSelf;

    protected override void Start()
    {
        state = SavedKeys.Hint.ReadInt();
        if (state == Finished) return;
        if (home != null) Transform.Position = home.Position;
        HighlightReady();
        if (state == Bought)
        {
            state = MergeHint;
            MergeReady();
        }
        else state = BuyHint; // a saved 4 starts at the buy hint again and moves on at once
    }

    protected override void Update()
    {
        float d = Time.unscaledDeltaTime;
        switch (state)
        {
            case BuyHint:
                TapPulse(d);
                if (home != null) Transform.Position = home.Position;
                if (IncomePS.total > 1)
                {
                    Save(Bought);
                    wait = 0f;
                    state = Bought;
                    Hide();
                }
                break;
            case Bought:
                // A merge made already ends the guide in the merge's own save, not a second later.
                if (Prop.MaxProp > 1)
                {
                    Finish();
                    break;
                }
                wait += d;
                if (wait >= 1f)
                {
                    state = MergeHint;
                    Save(MergeHint);
                    MergeReady();
                }
                break;
            case MergeHint:
                // The guns may have moved: aim again where they stand once the finger is lifted.
                if (Runtime.Input.PointerReleased) Invoke(MergeReady, 0.1f, unscaled: true);
                if (Prop.MaxProp > 1)
                {
                    Finish();
                    Invoke(ShowPlayLevel, 2f, unscaled: true);
                    return;
                }
                if (!Aimed && !Aim())
                {
                    StandBy(d);
                    return;
                }
                DragHint(d);
                break;
        }
    }

    /// <summary>Aims the merge hint at the first two equal guns on the board, or ends the guide when the
    /// first merge is already made (then without the hand: only a merge during the merge hint shows it).</summary>
    public void MergeReady()
    {
        if (state == Finished) return;
        if (Prop.MaxProp > 1)
        {
            Finish();
            return;
        }
        if (!Aim()) StandBy(0f);
    }

    public void ShowPlayLevel()
    {
        if (hand is { IsAlive: true }) hand.SetActive(true);
    }

    /// <summary>Shows the finger at full size, ready to press.</summary>
    public void HighlightReady()
    {
        wait = 0f;
        myImage?.GameObject.SetActive(true);
        scale = maxSize;
        dir = -1;
        ApplyScale();
    }

    /// <summary>Aims the finger at the first pair of equal guns standing on the board; false when there is none.</summary>
    private bool Aim()
    {
        Pair = FirstPair(standing: true);
        Aimed = Pair != null;
        if (Pair is not var (from, to))
        {
            Mark();
            return false;
        }
        tapsForPair = false;
        a = from.Transform.Position;
        b = to.Transform.Position;
        if (ghost != null) ghost.Picture = from.iHave!.myImage?.Picture;
        Mark(a, b);
        Transform.Position = a;
        HighlightReady();
        return true;
    }

    /// <summary>The merge hint without a pair to drag between. While the saved board has a pair whose
    /// pieces are not rebuilt yet (the first frame after a restart) the finger waits out of sight;
    /// with no pair at all it taps on the buy button, for a second gun to merge with.</summary>
    private void StandBy(float d)
    {
        if (FirstPair(standing: false) != null)
        {
            tapsForPair = false;
            Hide();
            return;
        }
        if (home != null) Transform.Position = home.Position;
        if (!tapsForPair)
        {
            tapsForPair = true;
            HighlightReady();
        }
        TapPulse(d);
    }

    /// <summary>The first two board slots, in board order, whose standing guns are of one level and can
    /// merge. The slot's place is where its gun stands (or is gliding to after a swap).</summary>
    private static (Slot, Slot)? FirstPair(bool standing)
    {
        var board = Places.me;
        if (board == null) return null;
        var slots = board.allSlots;
        for (int i = 0; i < slots.Length; i++)
        {
            if (!Holds(slots[i], standing) || slots[i].State >= GunDiscription.TopLevel) continue;
            for (int j = i + 1; j < slots.Length; j++)
                if (Holds(slots[j], standing) && slots[j].State == slots[i].State) return (slots[i], slots[j]);
        }
        return null;
    }

    /// <summary>The slot holds a gun: by its saved state, and when <paramref name="standing"/> also by its piece.</summary>
    private static bool Holds(Slot s, bool standing) => s.State > 0 && (!standing || Component.Alive(s.iHave));

    /// <summary>Saves the step reached; the saved step never goes back (a restart in the merge hint
    /// passes the buy hint again without writing the earlier step over the later one).</summary>
    private static void Save(int step)
    {
        if (SavedKeys.Hint.ReadInt() < step) SavedKeys.Hint.WriteInt(step);
    }

    private void Finish()
    {
        state = Finished;
        Save(Finished);
        Aimed = false;
        Pair = null;
        Hide();
    }

    private void Hide()
    {
        myImage?.GameObject.SetActive(false);
        HintVisibility.Show(ghost?.GameObject, false);
        if (!Aimed) Mark();
    }

    /// <summary>Puts the rings on the given places, and hides those left over (all, given none).</summary>
    private void Mark(params Vector3[] places)
    {
        for (int i = 0; i < marks.Length; i++)
        {
            if (!marks[i].IsAlive) continue;
            if (i < places.Length) marks[i].Transform.Position = places[i];
            HintVisibility.Show(marks[i], i < places.Length);
        }
    }

    /// <summary>The buy hint's tap: pressed at 1, lifted to 1.2 in 0.4 s, hidden for 0.5 s, again.</summary>
    private void TapPulse(float d)
    {
        switch (dir)
        {
            case -1:
                Press(d, next: 1);
                break;
            case 1:
                Lift(d, next: 2);
                break;
            case 2:
                wait += d;
                if (wait > 0.5f)
                {
                    wait = 0f;
                    dir = -1;
                    myImage?.GameObject.SetActive(true);
                }
                break;
        }
    }

    /// <summary>The merge hint's drag: pressed on the first gun, slid onto the second in 1 s, lifted,
    /// hidden for 1 s, again.</summary>
    private void DragHint(float d)
    {
        switch (dir)
        {
            case -1:
                Press(d, next: 2);
                break;
            case 2:
                wait += d;
                Transform.Position = Vector3.Lerp(a, b, Math.Clamp(wait, 0f, 1f));
                if (wait >= 1f)
                {
                    wait = 0f;
                    dir = 1;
                }
                break;
            case 1:
                Lift(d, next: 3);
                break;
            case 3:
                wait += d;
                if (wait >= 1f)
                {
                    Transform.Position = a;
                    HighlightReady();
                }
                break;
        }
        HintVisibility.Show(ghost?.GameObject, dir == 2 && Showing);
    }

    /// <summary>The press: the finger comes down to its small size at once.</summary>
    private void Press(float d, int next)
    {
        if (scale > minSize) scale -= d * speed;
        if (scale <= maxSize)
        {
            scale = minSize;
            dir = next;
        }
        ApplyScale();
    }

    /// <summary>The lift: the finger grows back to its full size, then vanishes.</summary>
    private void Lift(float d, int next)
    {
        if (scale < maxSize) scale += d * speed;
        if (scale >= maxSize)
        {
            scale = maxSize;
            dir = next;
            Hide();
        }
        ApplyScale();
    }

    private void ApplyScale()
    {
        if (myImage != null) myImage.Transform.LocalScale = new Vector3(scale, scale, scale);
    }
}
