using System.Numerics;
using Busway.Engine.Core;
using Busway.Engine.Rendering;

namespace Busway.Game.Level;

/// <summary>Slides the texture of a fire or flare strip sideways, at a steady pace of game time.</summary>
public sealed class FlareController : Behaviour
{
    /// <summary>Texture widths per second of game time.</summary>
    public float fireScrollSpeed = 0.25f;

    public MeshRenderer? rend;

    protected override void OnStart() => rend = GameObject.GetBehaviour<MeshRenderer>();

    protected override void OnLateFrame() => WaterFall();

    public void WaterFall()
    {
        // A strip without a renderer or material has nothing to scroll.
        if (rend?.Material is not { } material) return;
        material.MainTextureOffset = new Vector2((float)(Time.GameTime * fireScrollSpeed), 0f);
    }
}
