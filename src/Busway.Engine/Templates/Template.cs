using Busway.Engine.Core;

namespace Busway.Engine.Templates;

/// <summary>
/// A named recipe for an object (a bus model, a traffic car, the ad service's object). Building
/// makes a detached object; <see cref="World.Instantiate(Template, System.Numerics.Vector3?, System.Numerics.Quaternion?, Transform?)"/>
/// brings it to life.
/// </summary>
public sealed class Template
{
    private readonly Func<World, GameObject> _build;

    public Template(string name, Func<World, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal GameObject Build(World world) => _build(world);

    public override string ToString() => Name;
}
