using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>
/// Named generated assets: each is built the first time it is asked for and then shared, so a
/// renderer or audio device uploads it once. <see cref="Create"/> builds a fresh copy (for a
/// caller that wants to change it, or to check that generation repeats). Names are ordinal and
/// case-sensitive. Safe to use from a loader thread.
/// </summary>
public sealed class AssetCatalogue<T> where T : class
{
    private readonly string _kind;
    private readonly List<string> _names = new();
    private readonly Dictionary<string, Func<T>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, T> _built = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    public AssetCatalogue(string kind) => _kind = kind;

    /// <summary>Every name, in the order the assets were registered.</summary>
    public IReadOnlyList<string> Names => _names;

    public bool Contains(string name) => _factories.ContainsKey(name);

    /// <summary>
    /// Where built assets are kept between runs (see <see cref="ProceduralCache"/>); when set,
    /// <see cref="Get"/> reads an asset back from it before generating, and saves what it generates.
    /// </summary>
    public IAssetStore<T>? Store { get; set; }

    public AssetCatalogue<T> Add(string name, Func<T> factory)
    {
        if (!_factories.TryAdd(name, factory)) throw new ArgumentException($"{_kind} '{name}' is registered twice");
        _names.Add(name);
        return this;
    }

    /// <summary>The shared asset of that name, built on first use.</summary>
    public T Get(string name)
    {
        lock (_lock)
        {
            if (_built.TryGetValue(name, out var ready)) return ready;
        }
        var store = Store;
        T made;
        if (store is not null && store.TryLoad(name, out var stored))
        {
            made = stored;
        }
        else
        {
            made = Create(name);
            if (store is not null)
            {
                store.Save(name, made);
                made = store.Kept(name, made);
            }
        }
        lock (_lock)
        {
            // Two threads may race to build; the first one stored wins so everyone shares it.
            if (_built.TryGetValue(name, out var ready)) return ready;
            _built[name] = made;
            // A shared picture can be made again the way it was made, so a renderer that has
            // uploaded it need not keep its pixels; another window gets them back on demand.
            if (made is TextureData picture) picture.CanBeRemade(() => Remade(name));
            return made;
        }
    }

    public bool TryGet(string name, out T asset)
    {
        if (!Contains(name))
        {
            asset = null!;
            return false;
        }
        asset = Get(name);
        return true;
    }

    private Color32[] Remade(string name)
    {
        var again = Store is { } store && store.TryLoad(name, out var stored) ? stored : Create(name);
        return ((TextureData)(object)again).Pixels;
    }

    /// <summary>A newly generated copy, not shared and never read from the store.</summary>
    public T Create(string name)
    {
        if (!_factories.TryGetValue(name, out var factory))
            throw new KeyNotFoundException($"no {_kind} named '{name}' (known: {string.Join(", ", _names)})");
        return factory();
    }

    public IEnumerable<T> All() => _names.Select(Get);
}

/// <summary>Somewhere assets of one kind can be saved and read back by name.</summary>
public interface IAssetStore<T>
{
    bool TryLoad(string name, out T asset);

    void Save(string name, T asset);

    /// <summary>What to keep of an asset just saved: itself, or a lighter form read back from the store.</summary>
    T Kept(string name, T saved) => saved;
}
