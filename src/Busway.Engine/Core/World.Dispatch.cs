/*
 * Passes touch and overlap events to one object's behaviours in the order they were attached; each
 * call serves only self, so the other object needs a call of its own, and an exception from one
 * behaviour is logged and the loop goes on.
 */
namespace Busway.Engine.Core;

public sealed partial class World
{
    /// <summary>Tells the behaviours of <paramref name="self"/> that it began touching something.</summary>
    public void DispatchContact(GameObject self, in Contact contact)
    {
        if (self.IsDestroyed) return;
        var list = self.Behaviours;
        // Count is read again on each pass, so a hook may add a behaviour to this object, where a
        // foreach would throw.
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.Created || !b.IsActiveAndEnabled) continue;
            try
            {
                b.InvokeContact(contact);
            }
            catch (Exception e)
            {
                Log.Write($"{b.GetType().Name} on '{self.Name}' failed in a contact: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    /// <summary>Tells the behaviours of <paramref name="self"/> that it and <paramref name="other"/> began to overlap.</summary>
    public void DispatchZoneEntry(GameObject self, GameObject other)
    {
        if (self.IsDestroyed) return;
        var list = self.Behaviours;
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            // While a scene spawns, an active behaviour may still await its creation hook, so
            // Created is tested too.
            if (!b.Created || !b.IsActiveAndEnabled) continue;
            try
            {
                b.InvokeZoneEntry(other);
            }
            catch (Exception e)
            {
                Log.Write($"{b.GetType().Name} on '{self.Name}' failed in a zone entry: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
