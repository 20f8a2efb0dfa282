using System.Numerics;
using Busway.AdNetwork;
using Busway.Engine.Core;
using Busway.Engine.Widgets;

namespace Busway.Game.Ads;

/// <summary>
/// Puts the card that stands in for the native banner where the native banner would be: the
/// pause panel asks for the bottom-left corner, the result panels for the bottom-right, and
/// our own card takes the same corner offline as the ad does online.
/// </summary>
public sealed class NativeStandInCorner : Behaviour
{
    /// <summary>Distance from the screen's edges in canvas units.</summary>
    public float margin = 24f;

    public Widget? frame;

    public void Place(AdPosition position)
    {
        if (frame is null) return;
        var x = position switch
        {
            AdPosition.TopLeft or AdPosition.BottomLeft => 0f,
            AdPosition.Top or AdPosition.Bottom or AdPosition.Center => 0.5f,
            _ => 1f,
        };
        var y = position switch
        {
            AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight => 0f,
            AdPosition.Center => 0.5f,
            _ => 1f,
        };
        var corner = new Vector2(x, y);
        // Away from each edge the card touches; none along a centred axis.
        var offset = new Vector2(x switch { 0f => margin, 1f => -margin, _ => 0f }, y switch { 0f => margin, 1f => -margin, _ => 0f });
        var layout = frame.Layout;
        frame.Layout = RectLayout.At(corner, offset, layout.Size, corner);
    }
}
