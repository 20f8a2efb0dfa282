using Busway.Engine.Storage;
using Busway.Engine.Templates;

namespace Busway.Game.State;

/// <summary>
/// One bus: its price, ratings, starting health and the model that is driven. The records are
/// content, made once per program run and shared by every scene; only <see cref="isUnlocked"/>
/// changes, and only in memory (ownership lasts through <see cref="OwnershipKey"/>).
/// </summary>
public sealed class BusMetaData
{
    /// <summary>Position number of the bus; nothing reads it.</summary>
    public int index;

    /// <summary>Display name, shown by the bus shop.</summary>
    public string BusName = "";

    /// <summary>Price in cash; 0 means owned from the start.</summary>
    public int price;

    /// <summary>Owned flag for this run: worked out by the shop when it starts and set on a purchase.</summary>
    public bool isUnlocked;

    /// <summary>Acceleration rating, shown on a scale of 0 to 10.</summary>
    public float acceleration;

    /// <summary>Top speed in km/h, shown on a scale of 0 to 200; the full scale of the in-level speed gauge.</summary>
    public float topSpeed;

    /// <summary>Handling rating, shown on a scale of 0 to 10.</summary>
    public float handling;

    /// <summary>Grip rating, shown on a scale of 0 to 10.</summary>
    public float grip;

    /// <summary>Health the bus starts a level with, shown on a scale of 0 to 550.</summary>
    public float BusHealth;

    /// <summary>The model the level run creates for the player: carries the player bus behaviour and the vehicle controller.</summary>
    public Template? BusObject;

    /// <param name="recordName">The record's own name; see <see cref="RecordName"/>.</param>
    public BusMetaData(string recordName)
    {
        ArgumentException.ThrowIfNullOrEmpty(recordName);
        RecordName = recordName;
    }

    /// <summary>The record's own name (not <see cref="BusName"/>): unique among the buses and fixed across versions.</summary>
    public string RecordName { get; }

    /// <summary>The saved key under which buying this bus is remembered (1 = bought).</summary>
    public string OwnershipKey => RecordName;

    /// <summary>Owned: free from the start, or bought in an earlier or this run.</summary>
    public bool IsOwned(PreferenceStore prefs) => price == 0 || prefs.GetInt(OwnershipKey) == 1;

    public override string ToString() => RecordName;
}

/// <summary>The bus list as the shop and the level run index it by <see cref="SavedKeys.SelectedBus"/>.</summary>
public static class BusList
{
    /// <summary>
    /// The saved bus index, or 0 when it does not index a list of <paramref name="count"/> buses
    /// (a save from a build with more buses); -1 for an empty list.
    /// </summary>
    public static int SelectedIndex(PreferenceStore prefs, int count)
    {
        if (count <= 0) return -1;
        var i = prefs.GetInt(SavedKeys.SelectedBus);
        return i >= 0 && i < count ? i : 0;
    }

    /// <summary>The chosen bus, or none for an empty list.</summary>
    public static BusMetaData? Selected(IReadOnlyList<BusMetaData> buses, PreferenceStore prefs)
    {
        var i = SelectedIndex(prefs, buses.Count);
        return i < 0 ? null : buses[i];
    }
}
