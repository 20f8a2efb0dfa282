using Busway.Engine.Core;

namespace Busway.Game.Platform;

internal static class LiveService
{
    /// <summary>The world's service of that kind, or none when there is none or the behaviour behind it is gone.</summary>
    public static T? Of<T>(World world) where T : class
    {
        var service = world.GetService<T>();
        return service is Behaviour b && !b.IsAlive() ? null : service;
    }
}
