using System.Numerics;
using Busway.Engine.Core;
using Busway.Engine.Rendering;

namespace Busway.Game.Level;

/// <summary>Slides a waterfall's texture downwards, at a steady pace of game time.</summary>
public sealed class WaterfallController : Behaviour
{
    /// <summary>Texture heights per second of game time.</summary>
    public float waterScrollSpeed = 0.3f;

    public MeshRenderer? rend;

    protected override void OnStart() => rend = GameObject.GetBehaviour<MeshRenderer>();

    protected override void OnFrame()
    {
        if (rend.IsAlive()) WaterFall();
    }

    public void WaterFall()
    {
        if (rend?.Material is not { } material) return;
        material.MainTextureOffset = new Vector2(0f, (float)(Time.GameTime * waterScrollSpeed));
    }
}
