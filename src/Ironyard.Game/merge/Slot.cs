using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Core;
using Ironyard.Game.Effects;
using Ironyard.Game.Platform;
using Ironyard.Game.Core.Feedback;
using Ironyard.Game.Services.Audio;

namespace Ironyard.Game.Merge;

/// <summary>
/// One place on the board (or the recycle or selection place). A board slot holds at most one gun,
/// saved as its state under "SlotState" + its id; a finger drags the gun out and lets it go over
/// another slot to merge, swap, move, recycle or select it.
/// </summary>
public sealed class Slot : Component, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler
{
    public const string PropPath = "Merge/Prop";
    public const string ParticlePath = "Merge/Particle";
    public const string CannotRecycle = "THIS GUN CAN NOT RECYCLED NOW";

    private int _id = -1;
    private int _state = -1;

    public Prop? iHave;
    public bool isDragging;
    public bool isTrash;
    public bool isShow;
    /// <summary>On the recycle slot: where the refunded gems fly to.</summary>
    public Transform? gemsSlot;

    /// <summary>The drop target: the slot under the pointer during a drag, or none.</summary>
    public static Slot? activeSlot;

    static Slot() => GameStatics.Register(() => activeSlot = null);

    /// <summary>The slot id: its position among its siblings, read once.</summary>
    public int id
    {
        get
        {
            if (_id < 0) _id = Transform.SiblingIndex;
            return _id;
        }
    }

    private bool IsBoardSlot => !isTrash && !isShow;

    /// <summary>0 = empty, L = holds a gun of level L; saved at once on every change. The recycle and
    /// selection places never hold a gun and own no saved state.</summary>
    public int State
    {
        get
        {
            if (!IsBoardSlot) return 0;
            if (_state < 0) _state = SavedKeys.SlotState.ReadInt(id);
            return _state;
        }
        set
        {
            if (!IsBoardSlot) return;
            _state = value;
            SavedKeys.SlotState.WriteInt(id, value);
        }
    }

    protected override void Start()
    {
        if (!IsBoardSlot || State <= 0) return;
        Place(State, 0);
    }

    /// <summary>Places a new gun of level <paramref name="level"/> here. A slot that holds a gun by
    /// now (a purchase that waited for a video or an offer) is left as it is and false comes back,
    /// so the caller can look for another slot; nothing is ever overwritten.</summary>
    public bool Add(int level, bool merge)
    {
        if (!IsBoardSlot || State != 0 || Component.Alive(iHave)) return false;
        State = level;
        Place(level, merge ? 2 : 1);
        return true;
    }

    private void Place(int level, int effect)
    {
        var go = Runtime.Instantiate(PropPath, Transform.Parent);
        go.Transform.Position = Transform.Position;
        var prop = go.GetComponent<Prop>()!;
        prop.id = level;
        prop.effect = effect;
        prop.ShowLook();
        if (effect == 2) go.Transform.LocalScale = Vector3.Zero;
        iHave = prop;
    }

    // ---- Dragging ---------------------------------------------------------------------------------

    public void OnPointerDown(PointerEvent e)
    {
        if (!IsBoardSlot || State <= 0 || !Component.Alive(iHave)) return;
        var piece = iHave!;
        var overlay = Overlay.me;
        if (overlay != null) overlay.Begin(piece.myImage?.Picture, e.Position);
        if (piece.myImage != null) piece.myImage.Color = Color.white.WithAlpha(0.5f);
        isDragging = true;
        Places.me?.HighLightState(State);
        activeSlot = null;
        // A piece still gliding in from a swap is put where it was going first, or the glide would
        // pull it back after it has been dropped somewhere else; it lands without the bounce.
        piece.GetComponent<Move>()?.Finish();
        var bounce = piece.GetComponent<DropEffect>();
        if (bounce != null) Runtime.Destroy(bounce);
    }

    public void OnPointerEnter(PointerEvent e)
    {
        if (isDragging) return;
        // Coming back within the leave delay keeps this slot the target.
        CancelInvoke(LateCheck);
        activeSlot = this;
    }

    public void OnPointerExit(PointerEvent e)
    {
        if (isDragging || activeSlot != this) return;
        Invoke(LateCheck, 0.1f);
    }

    public void LateCheck()
    {
        if (activeSlot == this) activeSlot = null;
    }

    protected override void Update()
    {
        if (!isDragging) return;
        var input = Runtime.Input;
        if (input.PointerHeld)
        {
            Overlay.me?.Follow(input.PointerPosition);
            return;
        }
        Drop();
    }

    private void Drop()
    {
        isDragging = false;
        Overlay.me?.End();
        int state = State;
        Places.me?.NormalState(state);
        if (!Component.Alive(iHave)) return;
        if (iHave!.myImage != null) iHave.myImage.Color = Color.white;

        var target = activeSlot;
        if (target == null || target == this || !target.IsAlive) DropEffect.Play(iHave.GameObject);
        else if (target.isShow) Show();
        else if (target.isTrash) Delete(target.Transform.Position, target);
        else if (target.State != 0)
        {
            if (target.State == state && state != GunDiscription.TopLevel) Merge(target);
            else Swap(target);
        }
        else Shift(target);
    }

    // ---- Drop actions -------------------------------------------------------------------------------

    public void Merge(Slot s)
    {
        int level = State;
        Remove(iHave);
        Remove(s.iHave);
        s.iHave = null;
        s.State = 0;
        s.Add(level + 1, true);
        iHave = null;
        State = 0;
        BoardLinks.Merged?.Invoke(s.Transform.Position);
        BoardLinks.CountMerge();
    }

    public void Swap(Slot s)
    {
        var mine = iHave!;
        var theirs = s.iHave;
        theirs?.GetComponent<Move>()?.Finish();
        iHave = theirs;
        s.iHave = mine;
        mine.Transform.Position = s.Transform.Position;
        DropEffect.Play(mine.GameObject);
        theirs?.GameObject.AddComponent(new Move { destination = Transform.Position });
        int mineState = State;
        State = s.State;
        s.State = mineState;
    }

    public void Shift(Slot s)
    {
        var piece = iHave!;
        piece.id = State;
        piece.Transform.Position = s.Transform.Position;
        s.iHave = piece;
        DropEffect.Play(piece.GameObject);
        iHave = null;
        s.State = State;
        State = 0;
    }

    /// <summary>Recycles this slot's gun for gems, if it is at least two levels below the best.</summary>
    public void Delete(Vector3 pos, Slot? trash = null)
    {
        int level = State;
        if (level > Prop.MaxProp - 2)
        {
            BoardLinks.ShowMessage(CannotRecycle);
            if (Component.Alive(iHave)) DropEffect.Play(iHave!.GameObject);
            return;
        }
        var burst = Runtime.Instantiate(ParticlePath, Transform.Parent);
        burst.Transform.Position = pos;
        Runtime.Destroy(burst, 0.25f);

        ulong p = GunDiscription.Price(level);
        GemsManager.wait = 0.5f;
        GemsManager.tuneCount = 3;
        GemsManager.Add(p);
        IncomePS.shopPurchase = true;
        IncomePS.Subtract(p);

        State = 0;
        Remove(iHave);
        iHave = null;
        AudioManager.me?.Been();
        var gems = trash?.gemsSlot;
        // The flight looks its layer up; after this frame's steps, when the scene is free to search.
        if (gems != null) Invoke(() => BoardLinks.GemsFlight?.Invoke(pos, gems.Position), 0f);
        FloatLayer.Float(textUp.GemTemplate, pos, "+" + CurrencyManager.SLong(p));
    }

    /// <summary>Makes this slot's gun the one taken into the shooting levels.</summary>
    public void Show()
    {
        if (Component.Alive(iHave)) DropEffect.Play(iHave!.GameObject);
        SavedKeys.SelectedGun.WriteInt(State);
        BoardLinks.SelectionChanged?.Invoke();
    }

    private void Remove(Prop? piece)
    {
        if (Component.Alive(piece)) Runtime.Destroy(piece!.GameObject);
    }
}
