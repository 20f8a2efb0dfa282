using System.Diagnostics.CodeAnalysis;
using Busway.Engine.Core;
using Busway.Game.Platform;

namespace Busway.Game.Level;

internal static class LevelServices
{
    /// <summary>The ad service, or none when there is no live one.</summary>
    public static ILevelAds? Ads(World world) => LiveService.Of<ILevelAds>(world);

    /// <summary>True when the other behaviour lives in the same world (a run in the same process left statics behind).</summary>
    public static bool IsLiveIn([NotNullWhen(true)] this Behaviour? other, Behaviour self) =>
        other.IsAlive() && other.GameObject.World == self.GameObject.World;
}
