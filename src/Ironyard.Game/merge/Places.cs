using Ironyard.Engine;
using Ironyard.Game.Effects;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Merge;

/// <summary>The board: its gun slots in board order, the recycle slot's pulse and the drag highlights.</summary>
public sealed class Places : Component
{
    private static Places? _me;

    static Places() => GameStatics.Register(() => _me = null);

    public Slot[] allSlots = Array.Empty<Slot>();
    /// <summary>The pulse of the recycle slot.</summary>
    public HighLight? delete;
    /// <summary>The recycle slot's lid, opened while a recyclable gun is dragged.</summary>
    public TrashLid? lid;

    /// <summary>The board of the running scene, looked up on first use (and again after a scene switch).</summary>
    public static Places? me => Component.Alive(_me) ? _me : null;

    protected override void OnCreated() => _me = this;

    /// <summary>A random empty board slot (each equally likely), or none when the board is full.</summary>
    public static Slot? empty()
    {
        var board = me;
        if (board == null) return null;
        var free = new List<Slot>(board.allSlots.Length);
        foreach (var s in board.allSlots)
            if (s.State == 0) free.Add(s);
        if (free.Count == 0) return null;
        int pick = Math.Min(GameRandom.Range(0, free.Count), free.Count - 1);
        return free[pick];
    }

    /// <summary>Lights up every other gun of this level (and opens the recycle slot when it may take it).</summary>
    public void HighLightState(int state)
    {
        foreach (var slot in allSlots)
        {
            if (slot.State != state || slot.isDragging) continue;
            if (slot.Transform.ChildCount > 0) slot.Transform.GetChild(0).GameObject.SetActive(true);
            var piece = slot.iHave;
            if (!Component.Alive(piece)) continue;
            var go = piece!.GameObject;
            go.GetComponent<Move>()?.Finish();
            var bounce = go.GetComponent<DropEffect>();
            if (bounce != null) Runtime.Destroy(bounce);
            var merging = go.GetComponent<MergeNow>();
            if (merging != null)
            {
                merging.addDropEffect = false;
                Runtime.Destroy(merging);
            }
            if (go.GetComponent<HighLight>() == null) go.AddComponent(new HighLight { keepChildLoc = true });
        }
        if (state <= Prop.MaxProp - 2)
        {
            if (delete != null) delete.Enabled = true;
            lid?.Open();
        }
    }

    /// <summary>Ends the drag highlight of this level.</summary>
    public void NormalState(int state)
    {
        foreach (var slot in allSlots)
        {
            if (slot.State != state || slot.isDragging) continue;
            if (slot.Transform.ChildCount > 0) slot.Transform.GetChild(0).GameObject.SetActive(false);
            var pulse = slot.iHave?.GetComponent<HighLight>();
            if (pulse != null) Runtime.Destroy(pulse);
        }
        if (state <= Prop.MaxProp - 2)
        {
            delete?.Stop();
            lid?.Close();
        }
    }
}
