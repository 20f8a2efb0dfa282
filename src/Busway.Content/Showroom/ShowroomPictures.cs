/*
 * Lays out a captioned image for each name in Pictures.Names on a panel along the canvas's bottom
 * edge. Add makes the strip first, then fills it in list order, row by row.
 */
using System.Numerics;
using Busway.Content.Procedural;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Widgets;

namespace Busway.Content.Showroom;

/// <summary>Every interface picture on a strip along the bottom of the showroom, each with its name.</summary>
internal static class ShowroomPictures
{
    public static void Add(GameObject canvas)
    {
        var strip = canvas.AddChild("PictureStrip").AddBehaviour<Panel>();
        strip.Layout = RectLayout.Stretch(new Vector2(0, 1), new Vector2(1, 1), left: 30, right: 30);
        strip.Layout.Size = new Vector2(-60, 210);
        strip.Layout.Pivot = new Vector2(0.5f, 1);
        strip.Layout.Position = new Vector2(0, -20);
        strip.Color = new Color32(245, 245, 240, 225);
        strip.CornerRadius = 20;

        var names = Pictures.Names;
        // Half the count rounded up, so two rows hold them all: 7 names give 4 and then 3.
        var perRow = Math.Max(1, (names.Count + 1) / 2);
        for (var i = 0; i < names.Count; i++)
        {
            var cell = 1f / perRow;
            var slot = strip.GameObject.AddChild($"Picture {names[i]}");
            var image = slot.AddBehaviour<Image>();
            var row = i / perRow;
            // The anchor is the middle of the column. With 4 per row, i = 5 is column 1 of row 1:
            // x = 0.25 * 1.5 = 0.375, y = 112. Picture and caption take 90 of the 100 between
            // rows.
            image.Layout = RectLayout.At(new Vector2(cell * (i % perRow + 0.5f), 0), new Vector2(0, 12 + row * 100), new Vector2(64, 64), new Vector2(0.5f, 0));
            image.Picture = Pictures.Get(names[i]);
            image.Color = Color32.White;
            var caption = slot.AddChild("Name").AddBehaviour<Label>();
            caption.Layout = RectLayout.At(new Vector2(0.5f, 1), new Vector2(0, 2), new Vector2(140, 24), new Vector2(0.5f, 0));
            caption.Text = names[i];
            caption.FontSize = 15;
            caption.Color = new Color32(40, 44, 52);
            caption.Shadow = false;
        }
    }
}
