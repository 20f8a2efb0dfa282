/*
 * Builds a static display of the game's models, textures and widgets in a single pass, when the
 * scene definition calls Build. Build sets up light and camera, then the floor, then the vehicles
 * through Row, and the scenery and texture boards through Place. BuildWidgets comes last and adds
 * a canvas on top, handing its root to ShowroomPictures for the picture strip. Names come from the
 * catalogues and libraries, so a new model or texture appears without a change here. After the
 * build only ShowroomOrbit and ShowroomPulse move anything.
 */
using System.Numerics;
using Busway.Content.Procedural;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Rendering;
using Busway.Engine.Scenes;
using Busway.Engine.Widgets;

namespace Busway.Content.Showroom;

/// <summary>
/// Every model, texture, picture and widget kind of the game laid out in one place, so a person
/// can judge the look (`--scene Showroom`). Buses stand in a row in front, traffic behind them,
/// scenery at the back; the widgets run down the left edge and the pictures along the bottom.
/// </summary>
public static class ShowroomScene
{
    public const string Name = "Showroom";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    private static void Build(World world, Scene scene)
    {
        var lighting = scene.Create("Lighting").AddBehaviour<SceneLighting>();
        lighting.SunDirection = Vector3.Normalize(new Vector3(-0.5f, -1f, 0.6f));

        var camera = scene.Create("ShowroomCamera");
        // This pose lasts only until the orbit's first late frame, which sets position and aim
        // anew. Height there is added to the target's, so the camera then rides at y = 2 + 9 = 11.
        camera.Transform.Position = new Vector3(0, 9, -24);
        camera.Transform.LookAt(new Vector3(0, 2, 10));
        camera.AddBehaviour(new Camera { FieldOfView = 55f });
        camera.AddBehaviour(new ShowroomOrbit { Target = new Vector3(0, 2, 10), Radius = 34f, Height = 9f });

        // Leaving out the first letter lets the case-sensitive search match both "Asphalt" and
        // "asphalt". With no match the first texture is used, so the library must hold at least
        // one.
        Place(scene, "Floor", SceneryModels.Get("Ground"), new Vector3(0, 0, 10), new Material("Floor", texture: TextureLibrary.Get(TextureLibrary.Names.FirstOrDefault(n => n.Contains("sphalt", StringComparison.Ordinal)) ?? TextureLibrary.Names[0])), isStatic: true);

        Row(scene, BusModels.Catalogue.All().ToArray(), z: 0f, gap: 4.5f);
        Row(scene, TrafficModels.Catalogue.All().ToArray(), z: 12f, gap: 3.2f);

        // The ground model is already down as the floor, so it is left out of the grid.
        var scenery = SceneryModels.Names.Where(n => n != "Ground").ToArray();
        for (var i = 0; i < scenery.Length; i++)
        {
            // Twelve to a line, 9 apart and centred on x = 0, from -49.5 to 49.5. The division in
            // z is a whole-number one and gives the line: i = 13 lands at x = -40.5, z = 44.
            var x = (i % 12 - 5.5f) * 9f;
            var z = 26f + i / 12 * 18f;
            Place(scene, scenery[i], SceneryModels.Get(scenery[i]), new Vector3(x, 0, z), new Material(scenery[i]), isStatic: true);
        }

        // Textures on upright boards at the far right.
        var textures = TextureLibrary.Names;
        for (var i = 0; i < textures.Count; i++)
        {
            var board = Board($"Board.{textures[i]}", 5f, 5f);
            // Boards 5 wide stand 6 apart along z, which leaves a gap of 1 between neighbours.
            // Unlit keeps the scene's sun from changing the texture's colours.
            Place(scene, $"Texture {textures[i]}", board, new Vector3(34f, 0.2f, -6f + i * 6f),
                new Material(textures[i], texture: TextureLibrary.Get(textures[i])) { Unlit = true }, isStatic: true, yaw: -90f);
        }

        BuildWidgets(scene);
        _ = world;
    }

    /// <summary>
    /// Sets the models side by side along x, centred on 0, with the gap measured between their
    /// sides and not their centres. Widths 2 and 3 with a gap of 4 make 9 in all: x starts at -4.5,
    /// the centres fall at -3.5 and 3, and the row ends at 4.5. An empty array places nothing.
    /// </summary>
    private static void Row(Scene scene, VehicleModel[] models, float z, float gap)
    {
        var width = models.Sum(m => m.Width) + gap * (models.Length - 1);
        var x = -width * 0.5f;
        foreach (var m in models)
        {
            var obj = scene.Create(m.Name);
            obj.Transform.Position = new Vector3(x + m.Width * 0.5f, 0, z);
            obj.AddBehaviour(new MeshRenderer { Mesh = m.Body, Material = new Material(m.Id) });
            foreach (var w in m.Wheels)
            {
                var wheel = obj.AddChild("Wheel");
                // Wheel positions are relative to the vehicle, so the wheels must be its children
                // and use the local position.
                wheel.Transform.LocalPosition = w.Position;
                wheel.AddBehaviour(new MeshRenderer { Mesh = m.Wheel, Material = new Material(m.Id + ".Wheel") });
            }
            x += m.Width + gap;
        }
    }

    private static void Place(Scene scene, string name, MeshData mesh, Vector3 at, Material material, bool isStatic, float yaw = 0f)
    {
        var obj = scene.Create(name);
        obj.Transform.Position = at;
        obj.Transform.EulerAngles = new Vector3(0, yaw, 0);
        obj.AddBehaviour(new MeshRenderer { Mesh = mesh, Material = material, IsStatic = isStatic });
    }

    /// <summary>An upright quad facing -Z, its bottom edge on the origin.</summary>
    private static MeshData Board(string name, float width, float height)
    {
        var hw = width * 0.5f;
        var positions = new[] { new Vector3(-hw, 0, 0), new Vector3(hw, 0, 0), new Vector3(hw, height, 0), new Vector3(-hw, height, 0) };
        var normals = Enumerable.Repeat(-Vector3.UnitZ, 4).ToArray();
        // Listed in the same corner order as the positions. V runs against the height, 1 along the
        // bottom edge and 0 along the top.
        var uvs = new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0) };
        var colors = Enumerable.Repeat(Color32.White, 4).ToArray();
        return new MeshData(name, positions, normals, uvs, colors, new[] { 0, 2, 1, 0, 3, 2 });
    }

    /// <summary>
    /// Widgets are placed by hand, each offset counted down from the panel's top edge. The last
    /// one, the note, ends at 660 + 80 = 740 of the panel's 760, so another row needs a taller
    /// panel or the others moved.
    /// </summary>
    private static void BuildWidgets(Scene scene)
    {
        var root = scene.Create("ShowroomCanvas");
        root.AddBehaviour(new Canvas { SortOrder = 10 });

        var panel = root.AddChild("WidgetPanel").AddBehaviour<Panel>();
        panel.Layout = RectLayout.At(new Vector2(0, 0), new Vector2(30, 30), new Vector2(520, 760), Vector2.Zero);
        panel.CornerRadius = 24;
        panel.Color = new Color32(16, 22, 34, 210);

        var title = panel.GameObject.AddChild("Title").AddBehaviour<Label>();
        title.Layout = RectLayout.At(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(480, 60), new Vector2(0.5f, 0));
        title.Text = "Busway showroom";
        title.FontSize = 44;
        title.Bold = true;

        var button = panel.GameObject.AddChild("SampleButton").AddBehaviour<Button>();
        button.Layout = RectLayout.At(new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(400, 90), new Vector2(0.5f, 0));
        var caption = button.GameObject.AddChild("Caption").AddBehaviour<Label>();
        caption.Text = "PLAY";
        caption.FontSize = 40;
        caption.Bold = true;
        button.GameObject.AddChild("Shine").AddBehaviour<ShineEffect>();

        var disabled = panel.GameObject.AddChild("DisabledButton").AddBehaviour<Button>();
        disabled.Layout = RectLayout.At(new Vector2(0.5f, 0), new Vector2(0, 210), new Vector2(400, 90), new Vector2(0.5f, 0));
        disabled.Interactable = false;
        var locked = disabled.GameObject.AddChild("Caption").AddBehaviour<Label>();
        locked.Text = "Locked";
        locked.FontSize = 36;

        var slider = panel.GameObject.AddChild("SampleSlider").AddBehaviour<Slider>();
        slider.Layout = RectLayout.At(new Vector2(0.5f, 0), new Vector2(0, 330), new Vector2(400, 40), new Vector2(0.5f, 0));
        slider.SetValueWithoutNotify(0.6f);

        var bar = panel.GameObject.AddChild("FillBar").AddBehaviour<Image>();
        bar.Layout = RectLayout.At(new Vector2(0.5f, 0), new Vector2(0, 400), new Vector2(400, 36), new Vector2(0.5f, 0));
        bar.Color = new Color32(230, 60, 50);
        bar.Fill = FillMethod.Horizontal;
        // Only a starting value: the pulse on the same object rewrites it every frame, between
        // 0.15 and 1.
        bar.FillAmount = 0.7f;
        bar.PreserveAspect = false;
        bar.GameObject.AddBehaviour<ShowroomPulse>();

        var gauge = panel.GameObject.AddChild("RadialGauge").AddBehaviour<Image>();
        gauge.Layout = RectLayout.At(new Vector2(0.5f, 0), new Vector2(-100, 470), new Vector2(160, 160), new Vector2(0.5f, 0));
        gauge.Color = new Color32(80, 200, 120);
        gauge.Fill = FillMethod.Radial360;
        gauge.FillAmount = 0.65f;
        // The pulse looks for its widget on its own object, so it has to be added here and not to
        // the panel. Bar, gauge and transition all follow the same clock and so move in step.
        gauge.GameObject.AddBehaviour<ShowroomPulse>();

        var wipe = panel.GameObject.AddChild("Transition").AddBehaviour<TransitionEffect>();
        wipe.Layout = RectLayout.At(new Vector2(0.5f, 0), new Vector2(110, 470), new Vector2(160, 160), new Vector2(0.5f, 0));
        wipe.Color = new Color32(255, 200, 40);
        // The pulse replaces this too, but over the full range from 0 to 1.
        wipe.EffectFactor = 0.5f;
        wipe.GameObject.AddBehaviour<ShowroomPulse>();

        var note = panel.GameObject.AddChild("Note").AddBehaviour<Label>();
        note.Layout = RectLayout.At(new Vector2(0.5f, 0), new Vector2(0, 660), new Vector2(480, 80), new Vector2(0.5f, 0));
        note.Text = "Buses in front, traffic behind, scenery at the back";
        note.FontSize = 26;
        note.Color = new Color32(200, 210, 225);

        // Given the canvas root and not the panel, so that the strip stretches across the whole
        // canvas.
        ShowroomPictures.Add(root);
    }
}
