using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;

namespace Ironyard.Game.Merge;

/// <summary>
/// The recycle hint: once a call, a finger presses on the lowest gun on the board, drags it to the
/// recycle slot and lets go (1/3 s press, 1 s drag, 1/3 s release at speed 1, unscaled clock).
/// </summary>
public sealed class ShowDeleteTutorial : Component
{
    /// <summary>The recycle slot, where the finger lets go.</summary>
    public Transform? btn;
    public float speed = 1f;
    public float maxScale = 1.2f, minScale = 1f;
    /// <summary>The finger picture, hidden while the hint does not run.</summary>
    public Image? myImage;
    /// <summary>A see-through copy of the gun, carried under the finger while it drags.</summary>
    public Image? ghost;
    public Vector3 ori, dest;
    /// <summary>0 press, 1 drag, 2 release.</summary>
    public int state;
    public float progress;
    public bool isPlaying;

    private Vector3 large, small;

    protected override void Start()
    {
        large = maxScale * Vector3.One;
        small = minScale * Vector3.One;
    }

    /// <summary>Shows the gesture once; ignored while it runs, and on a board without guns.</summary>
    public void Play()
    {
        if (isPlaying || btn == null || myImage == null) return;
        var lowest = LowestGun();
        if (lowest == null) return;
        ori = lowest.Transform.Position;
        if (ghost != null) ghost.Picture = lowest.iHave!.myImage?.Picture;
        dest = btn.Position;
        Transform.Position = ori;
        isPlaying = true;
        myImage.GameObject.SetActive(true);
        myImage.Transform.LocalScale = large;
        progress = 0f;
        state = 0;
    }

    /// <summary>The board slot holding the lowest gun, the first in board order among equals.</summary>
    private static Slot? LowestGun()
    {
        Slot? best = null;
        foreach (var s in Places.me?.allSlots ?? Array.Empty<Slot>())
            if (s.State > 0 && Component.Alive(s.iHave) && (best == null || s.State < best.State)) best = s;
        return best;
    }

    protected override void Update()
    {
        if (!isPlaying || myImage == null) return;
        float d = Time.unscaledDeltaTime;
        switch (state)
        {
            case 0:
                if (Scale(d, large, small)) state = 1;
                break;
            case 1:
                progress -= d * speed;
                Transform.Position = Vector3.Lerp(dest, ori, Math.Max(progress, 0f));
                if (progress <= 0f)
                {
                    progress = 0f;
                    state = 2;
                }
                break;
            case 2:
                if (Scale(d, small, large))
                {
                    state = 0;
                    myImage.GameObject.SetActive(false);
                    isPlaying = false;
                }
                break;
        }
        HintVisibility.Show(ghost?.GameObject, isPlaying && state == 1);
    }

    /// <summary>The press or the release: three times the drag's pace, true once it is done.</summary>
    private bool Scale(float d, Vector3 from, Vector3 to)
    {
        progress += d * speed * 3f;
        myImage!.Transform.LocalScale = Vector3.Lerp(from, to, Math.Min(progress, 1f));
        if (progress < 1f) return false;
        progress = 1f;
        return true;
    }
}
