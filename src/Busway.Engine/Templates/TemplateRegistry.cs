namespace Busway.Engine.Templates;

/// <summary>The stored templates a running game can find by name.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> _byName = new(StringComparer.Ordinal);

    public void Register(Template template) => _byName[template.Name] = template;

    public Template? Find(string name) => _byName.GetValueOrDefault(name);

    public IEnumerable<Template> All => _byName.Values;
}
