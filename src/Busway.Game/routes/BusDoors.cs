using System.Numerics;
using Busway.Engine.Core;

namespace Busway.Game.Routes;

/// <summary>
/// The passengers' door of a bus on a route: one leaf that steps out of the body and slides back
/// along its side when the doors open, and slides shut again when they close. Behind it, the
/// dark doorway shows only while the leaf is not shut. Everything here is looks: the stop rules
/// go by the route's ledger, so a door still moving never changes a run.
/// </summary>
/// <remarks>
/// Its object sits in the body's space (origin on the ground under the middle of the body, +X the
/// kerb side), so the leaf's places are the model's own numbers. The object stays inactive on a
/// racing run and costs nothing there.
/// </remarks>
public sealed class BusDoors : Behaviour
{
    /// <summary>Seconds from shut to fully open (and back).</summary>
    public const float MovingSeconds = 0.8f;

    /// <summary>The share of the movement spent stepping the leaf out of the body before it slides.</summary>
    public const float StepOutShare = 0.25f;

    /// <summary>How far the leaf steps out of the body before it slides, metres.</summary>
    public const float StepOut = 0.09f;

    /// <summary>How far from the body's side a passenger stands to step in, metres.</summary>
    public const float EntryStandOff = 0.3f;

    /// <summary>The moving leaf.</summary>
    public GameObject? leaf;

    /// <summary>The dark inside and lit step, shown while the leaf is not shut.</summary>
    public GameObject? doorway;

    /// <summary>The leaf's place when shut, in this object's space.</summary>
    public Vector3 shutAt;

    /// <summary>How far back along the body (−Z) the leaf slides when open: about its own width.</summary>
    public float slide;

    /// <summary>The foot of the opening, in the middle of it, in this object's space.</summary>
    public Vector3 opening;

    /// <summary>Whether the doors are meant to be open; the leaf moves there over <see cref="MovingSeconds"/>.</summary>
    public bool Open { get; set; }

    /// <summary>0 shut, 1 fully open.</summary>
    public float Opened { get; private set; }

    /// <summary>Where a passenger stands to step in or out: just outside the opening, on the ground.</summary>
    public Vector3 Entry => Transform.TransformPoint(opening + new Vector3(EntryStandOff, 0f, 0f));

    /// <summary>The doors of a bus: the first <see cref="BusDoors"/> among its children, shown or not.</summary>
    public static BusDoors? Of(GameObject bus) => bus.GetBehaviourInChildren<BusDoors>(includeInactive: true);

    protected override void OnStart() => Place();

    protected override void OnFrame()
    {
        var target = Open ? 1f : 0f;
        if (Opened == target) return;
        var step = Time.DeltaTime / MovingSeconds;
        Opened = Open ? MathF.Min(1f, Opened + step) : MathF.Max(0f, Opened - step);
        Place();
    }

    /// <summary>Sets the doors at once, without the movement (a run restored mid-stop, a test).</summary>
    public void Snap(bool open)
    {
        Open = open;
        Opened = open ? 1f : 0f;
        Place();
    }

    /// <summary>The leaf's place for how far open it is: out of the body first, then back along it.</summary>
    public Vector3 LeafAt(float opened)
    {
        var outShare = Math.Clamp(opened / StepOutShare, 0f, 1f);
        var along = Math.Clamp((opened - StepOutShare) / (1f - StepOutShare), 0f, 1f);
        along = along * along * (3f - 2f * along);
        return shutAt + new Vector3(StepOut * outShare, 0f, -slide * along);
    }

    private void Place()
    {
        if (leaf.IsAlive()) leaf.Transform.LocalPosition = LeafAt(Opened);
        var showInside = Opened > 0f;
        if (doorway.IsAlive() && doorway.ActiveSelf != showInside) doorway.SetActive(showInside);
    }
}
