/*
 * Puts one canvas into the given scene with two children, a dark blue panel and a centred 1200 by
 * 200 title label; nothing is returned or kept, so the scene itself holds the whole result.
 */
using System.Numerics;
using Busway.Engine.Core;
using Busway.Engine.Scenes;
using Busway.Engine.Widgets;

namespace Busway.Content.Scenes;

/// <summary>The scene the game opens with.</summary>
public static class LaunchSceneBuilder
{
    public static void Build(World world, Scene scene)
    {
        var canvas = scene.Create("Canvas");
        canvas.AddBehaviour<Canvas>();
        var bg = canvas.AddChild("Background").AddBehaviour<Panel>();
        bg.Color = new(24, 36, 58);
        var title = canvas.AddChild("Title").AddBehaviour<Label>();
        title.Layout = RectLayout.Centered(1200, 200);
        title.Text = "Busway";
        title.FontSize = 120;
        _ = world;
        _ = Vector2.Zero;
    }
}
