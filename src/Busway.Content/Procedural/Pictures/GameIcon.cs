using Busway.Engine.Assets;
using Busway.Game.Scenes;
using Sdf = Busway.Content.Procedural.PictureShape;

namespace Busway.Content.Procedural;

/// <summary>The game's own icon, for the window and the desktop entry: the shop's white bus on an orange rounded tile.</summary>
public static class GameIcon
{
    public static readonly Color32 Tile = InterfaceColours.Accent;

    public static TextureData Render(int size)
    {
        var canvas = new PictureCanvas().Add(Sdf.Box(0, 0, 0.94f, 0.94f, 0.26f), Tile);
        return canvas.Then(RewardIcons.Bus(), 0.82f).Render("GameIcon", size);
    }
}
