using Busway.Engine.Core;
using Busway.Engine.Physics;

namespace Busway.Content.Levels;

/// <summary>
/// A row of traffic cones that counts as one obstacle: each cone is its own light body that a
/// bus knocks aside, and the first knock by anything that moves costs what the obstacle costs,
/// once. From then on the cones are loose plastic on the road and no longer "Stage".
/// </summary>
public sealed class ConeGroup : Behaviour
{
    private readonly List<GameObject> _cones = new();
    private GameObject? _lastTagged;

    /// <summary>Whether something has knocked into the cones yet.</summary>
    public bool Knocked { get; private set; }

    public IReadOnlyList<GameObject> Cones => _cones;

    public void Add(GameObject cone)
    {
        _cones.Add(cone);
        cone.AddBehaviour(new ConeTouch { Group = this });
    }

    /// <summary>
    /// The touched cone keeps its tag until the next step, so the bus, which may hear of this
    /// same contact after the cone does, still counts it; the others lose it at once, so cones
    /// met in the same step do not count again.
    /// </summary>
    private void Knock(GameObject touched)
    {
        if (Knocked) return;
        Knocked = true;
        foreach (var c in _cones)
            if (c != touched) c.Tag = "";
        _lastTagged = touched;
    }

    protected override void OnPhysicsStep()
    {
        if (_lastTagged is null) return;
        _lastTagged.Tag = "";
        _lastTagged = null;
    }

    private sealed class ConeTouch : Behaviour
    {
        public ConeGroup Group { get; init; } = null!;

        protected override void OnContact(Contact contact)
        {
            // The road it stands on and its neighbours do not count; a vehicle does.
            var other = contact.Other;
            if (other.GetBehaviour<Rigidbody>() is null || other.GetBehaviour<ConeTouch>() is not null) return;
            Group.Knock(GameObject);
        }
    }
}
