/*
 * Checks that ViewKey.Of answers differently after each change to what a view is drawn from. One
 * Inputs object holds a full set of arguments; the test builds a list of named changes, partly by
 * hand and partly from the writable properties reflection finds, then applies them one after
 * another and compares each key with the one before. Other supplies a differing value for a
 * property's type, and With puts it into a struct. Names the key missed are gathered and reported
 * together.
 */
using System.Numerics;
using System.Reflection;
using Busway.Desktop.Rendering;
using Busway.Engine.Assets;
using Busway.Engine.Rendering;
using Material = Busway.Engine.Rendering.Material;

namespace Busway.Tests.Desktop;

/// <summary>
/// The renderer keeps a picture (the mirror, the shadow maps, a still screen view) for as long
/// as its <see cref="ViewKey"/> is unchanged and never draws it again otherwise, so every input
/// of the drawing has to reach the key. Found by reflection, so an input added later without
/// being keyed fails here instead of freezing on screen.
/// </summary>
public sealed class ViewKeyTests
{
    // Read once, when the renderer or the merged scenery is made (a new scenery is a new key).
    private static readonly HashSet<string> SettingsReadOnce =
    [
        nameof(RenderSettings.StaticShadowSize), nameof(RenderSettings.DynamicShadowSize),
        nameof(RenderSettings.StaticShadowExtent), nameof(RenderSettings.DynamicShadowExtent),
        nameof(RenderSettings.StaticCellSize), nameof(RenderSettings.ShadowDepthBits),
        // The renderer passes whether shadows are drawn (this switch, the player's and the GPU's) on its own.
        nameof(RenderSettings.Shadows),
    ];

    /// <summary>
    /// One mutable set of everything ViewKey.Of takes. The fields are public so that the changes,
    /// which are closures over one instance, can overwrite them between calls of Key.
    /// </summary>
    private sealed class Inputs
    {
        public ViewSetup View = new(new Vector3(1, 2, 3), Quaternion.Identity);
        public ViewSetup Screen = new(new Vector3(0, 5, -8), Quaternion.Identity, ClearColor: new Color32(10, 20, 30));
        public SceneLight Light = SceneLight.Default;
        public bool Shadows = true;
        public readonly RenderSettings Settings = new();
        public readonly Material Moving = new("moving", new Color32(200, 30, 30));
        public readonly Material Still = new("still", new Color32(60, 160, 60));
        public readonly MeshData Box = Meshes.Box("box", Vector3.One);
        public MeshData? FarBox;
        public Matrix4x4 Pose = Matrix4x4.CreateTranslation(0, 1, 0);
        public bool CastShadows = true;
        public readonly StaticScenery Scenery;
        private readonly DrawList _moving = new();

        /// <summary>
        /// Still reaches the key only through this scenery, which is given the same material
        /// object, so changing a property of Still must show in the key without new scenery being
        /// made.
        /// </summary>
        public Inputs() => Scenery = new StaticScenery([new StaticItem(Meshes.Grid("ground", 10, 10), Matrix4x4.Identity, Still)]);

        public ulong Key()
        {
            // The list is rebuilt from the fields on each call, so a changed pose, shadow flag or
            // lighter mesh is seen and two calls with the same fields describe one object, not
            // two.
            _moving.Clear();
            _moving.Add(Box, Pose, Moving, CastShadows, FarBox);
            return ViewKey.Of(View, Screen, Light, Shadows, Scenery, _moving, Settings);
        }
    }

    [Fact]
    public void EveryInputOfThePictureChangesTheKey()
    {
        var inputs = new Inputs();
        var changes = new List<(string What, Action Change)>
        {
            ("the shadows switched off", () => inputs.Shadows = false),
            ("a moving thing moved", () => inputs.Pose.M42 += 0.001f),
            ("a moving thing's shadow", () => inputs.CastShadows = false),
            ("a moving thing's lighter mesh", () => inputs.FarBox = Meshes.Box("light box", Vector3.One)),
        };
        foreach (var material in new[] { inputs.Moving, inputs.Still })
            foreach (var p in Settable(typeof(Material)))
                changes.Add(($"{material.Name} material's {p.Name}", () => p.SetValue(material, Other(p.GetValue(material), p.PropertyType))));
        foreach (var p in Settable(typeof(RenderSettings)).Where(p => !SettingsReadOnce.Contains(p.Name)))
            changes.Add(($"the setting {p.Name}", () => p.SetValue(inputs.Settings, Other(p.GetValue(inputs.Settings), p.PropertyType))));
        foreach (var p in Settable(typeof(ViewSetup)))
        {
            changes.Add(($"the view's {p.Name}", () => inputs.View = With(inputs.View, p)));
            changes.Add(($"the screen view's {p.Name}", () => inputs.Screen = With(inputs.Screen, p)));
        }
        foreach (var p in Settable(typeof(SceneLight)))
            changes.Add(($"the light's {p.Name}", () => inputs.Light = With(inputs.Light, p)));

        var problems = new List<string>();
        var before = inputs.Key();
        // Equal inputs must give equal keys; were the key different on every call, the loop below
        // would pass without proving anything.
        Assert.Equal(before, inputs.Key());
        foreach (var (what, change) in changes)
        {
            change();
            var after = inputs.Key();
            if (after == before) problems.Add(what);
            // Changes pile up and are not undone, so each key is measured against the one just
            // before it, not against the first.
            before = after;
        }
        Assert.True(problems.Count == 0, "the key missed: " + string.Join(", ", problems));
    }

    private static IEnumerable<PropertyInfo> Settable(Type type) =>
        type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite && p.GetIndexParameters().Length == 0);

    private static T With<T>(T value, PropertyInfo p) where T : struct
    {
        // SetValue needs an object, and passing the struct itself would box a throwaway copy;
        // keeping one box lets the change survive until it is unboxed.
        object boxed = value;
        p.SetValue(boxed, Other(p.GetValue(boxed), p.PropertyType));
        return (T)boxed;
    }

    /// <summary>A value of the type unlike the one given.</summary>
    private static object? Other(object? value, Type type)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        // A null Vector3 or Color32 is given a value to start from, while a null bool, int or
        // float would throw on the cast. Flipping the lowest bit of red turns 200 into 201 and 255
        // into 254, so it cannot overflow. An unlisted type throws, which makes a new kind of
        // property fail the test and not slip by.
        return t switch
        {
            _ when t == typeof(bool) => !(bool)value!,
            _ when t == typeof(int) => (int)value! + 1,
            _ when t == typeof(float) => (float)value! + 0.25f,
            _ when t == typeof(Vector2) => (Vector2)value! + new Vector2(0.25f, 0.5f),
            _ when t == typeof(Vector3) => (value is Vector3 v ? v : default) + new Vector3(0.25f, 0.5f, 0.75f),
            _ when t == typeof(Quaternion) => Quaternion.Normalize((Quaternion)value! * Quaternion.CreateFromYawPitchRoll(0.1f, 0.2f, 0f)),
            _ when t == typeof(Color32) => value is Color32 c ? new Color32((byte)(c.R ^ 1), c.G, c.B, c.A) : new Color32(1, 2, 3),
            _ when t == typeof(Matrix4x4) => (value is Matrix4x4 m ? m : Matrix4x4.Identity) * Matrix4x4.CreateTranslation(0, 0, 0.5f),
            _ when t == typeof(TextureData) => new TextureData("other", 2, 2, new Color32[4]),
            _ when t == typeof(RenderTexture) => new RenderTexture("other", 8, 8),
            _ => throw new InvalidOperationException($"no other value for {t.Name}: teach the test one"),
        };
    }
}
