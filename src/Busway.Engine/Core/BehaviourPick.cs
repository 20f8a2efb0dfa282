namespace Busway.Engine.Core;

/// <summary>
/// The world's behaviours that pass a test, in the world's order, picked out again only when a
/// behaviour joined or left. Code that runs every step or frame reads this instead of walking
/// thousands of behaviours for the handful it needs.
/// </summary>
public sealed class BehaviourPick<T> where T : Behaviour
{
    private readonly Func<Behaviour, bool> _test;
    private readonly List<T> _picked = new();
    private World? _in;
    private long _of = -1;

    /// <param name="test">Which behaviours belong; each must be a <typeparamref name="T"/>. Keep it a static lambda: it is held, not called per frame.</param>
    public BehaviourPick(Func<Behaviour, bool> test) => _test = test;

    /// <summary>Every behaviour <typeparamref name="T"/> of the world (no further test).</summary>
    public BehaviourPick() : this(static b => b is T) { }

    public List<T> In(World world)
    {
        if (_in == world && _of == world.BehavioursChanged) return _picked;
        _in = world;
        _of = world.BehavioursChanged;
        _picked.Clear();
        var all = world.AllBehaviours;
        for (var i = 0; i < all.Count; i++)
            if (all[i] is T t && _test(t)) _picked.Add(t);
        return _picked;
    }
}
