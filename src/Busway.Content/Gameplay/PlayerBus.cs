using System.Numerics;
using Busway.Content.Levels;
using Busway.Content.Menu;
using Busway.Content.Procedural;
using Busway.Engine.Assets;
using Busway.Engine.Audio;
using Busway.Engine.Core;
using Busway.Engine.Physics;
using Busway.Engine.Rendering;
using Busway.Engine.Templates;
using Busway.Game.Audio;
using Busway.Game.Level;
using Busway.Game.Scenes;
using Busway.Game.State;
using Busway.Vehicle;

namespace Busway.Content.Gameplay;

/// <summary>
/// The drivable bus a level run creates from a bus record: the model's look, a rigid body with a
/// box the size of the body, the vehicle controller tuned from the record's ratings, the player
/// bus behaviour, and the celebration camera and confetti it shows at the finish.
/// </summary>
/// <remarks>
/// The bus's own placement stands it on its wheels at the origin facing +Z: the level run makes
/// it a child of its object, which sits at the world origin, and every level starts there.
/// The object's origin is the centre of mass, midway between the steering axles; the body's box
/// sits above it and reaches as far ahead and behind as the model does.
/// </remarks>
public static class PlayerBus
{
    public const string AnimCameraName = "animCamera";
    public const string ConfettiName = "stageClearConfetti";
    public const string CabinName = "DriverCabin";

    /// <summary>Kilograms per metre of bus: a 12 m city bus weighs about 12 t.</summary>
    public const float MassPerMetre = 1000f;

    /// <summary>
    /// The axles the bus steers by: the steered front axle and the fixed axle nearest behind it.
    /// A coach's tag axle and an articulated bus's trailer axle only follow, as they do on the road.
    /// </summary>
    public static (float front, float rear) SteeringAxles(VehicleModel model)
    {
        var axles = model.Wheels.Select(w => w.Position.Z).Distinct().OrderByDescending(z => z).ToArray();
        if (axles.Length < 2) return (model.Length * 0.3f, -model.Length * 0.3f);
        return (axles[0], axles[1]);
    }

    /// <summary>Where the centre of mass sits along the model: midway between the steering axles.</summary>
    public static float AxleMiddle(VehicleModel model)
    {
        var (front, rear) = SteeringAxles(model);
        return (front + rear) * 0.5f;
    }

    /// <summary>
    /// The figures a bus record drives by: its model from the catalogue and the ratings the shop
    /// shows. Every drive that puts a bus of the range on the road takes its figures from here.
    /// </summary>
    /// <exception cref="ArgumentException">The record is not one of the catalogue's buses.</exception>
    public static VehicleTuning TuningFor(BusMetaData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var listing = BusCatalog.ListingOf(record)
            ?? throw new ArgumentException($"'{record.RecordName}' is not a bus of the catalogue", nameof(record));
        return TuningFor(BusModels.Get(listing.ModelId), record.topSpeed, record.acceleration, record.handling, record.grip);
    }

    /// <summary>The figures of a catalogue listing: its model and its ratings.</summary>
    public static VehicleTuning TuningFor(BusListing listing)
    {
        ArgumentNullException.ThrowIfNull(listing);
        return TuningFor(BusModels.Get(listing.ModelId), listing.TopSpeed, listing.Acceleration, listing.Handling, listing.Grip);
    }

    /// <summary>The record of the bus every player starts with, the one the tutorial drives.</summary>
    public static BusMetaData StarterRecord => BusCatalog.Records[0];

    private static VehicleTuning TuningFor(VehicleModel model, float topSpeedKmh, float acceleration, float handling, float grip)
    {
        const float clearance = 0.35f;
        var (front, rear) = SteeringAxles(model);
        var track = model.Wheels.Count > 0 ? model.Wheels.Max(w => MathF.Abs(w.Position.X)) * 2f : model.Width * 0.85f;
        return VehicleTuning.FromRatings(topSpeedKmh, acceleration, handling, grip) with
        {
            BodySize = new Vector3(model.Width, MathF.Max(1.5f, model.Height - clearance - 0.3f), model.Length),
            GroundClearance = clearance,
            Wheelbase = MathF.Max(2f, front - rear),
            Track = MathF.Max(1.2f, track),
            WheelRadius = model.WheelRadius,
            // The wheels sit either side of the centre of mass; the body reaches further behind than ahead.
            AxleOffset = 0f,
        };
    }

    /// <summary>A template for the bus of a listing: the level run instantiates it as the player's bus.</summary>
    public static Template Template(BusListing listing) =>
        new(listing.RecordName + "Model", world =>
        {
            var model = BusModels.Get(listing.ModelId);
            var bus = Build(listing.RecordName, model, TuningFor(listing));
            // The engine is an effect: it follows the effects volume the player set.
            var effects = SavedRanges.Volume(world.Prefs, SavedKeys.SfxVolume, SavedDefaults.SfxVolumeInAudioManager);
            var engine = bus.GetBehaviourInChildren<EngineSound>(includeInactive: true);
            if (engine is not null) engine.Volume = 0.5f * effects;
            var horn = bus.GetBehaviourInChildren<CarHorn>(includeInactive: true)?.GameObject.GetBehaviour<AudioSource>();
            if (horn is not null) horn.Volume = effects;
            return bus;
        });

    /// <summary>Gives the shop's shared bus records their driven buses (once; later calls change nothing).</summary>
    public static IReadOnlyList<BusMetaData> DrivableRecords()
    {
        var records = BusCatalog.Records;
        if (records.Any(r => r.BusObject is null)) BusCatalog.AttachDriveTemplates(Template);
        return records;
    }

    public static GameObject Build(string name, VehicleModel model, VehicleTuning tuning)
    {
        var bus = new GameObject(name) { Tag = SceneTags.Player };
        var rest = BusBody.RestHeight(tuning);
        bus.Transform.LocalPosition = new Vector3(0, rest + 0.05f, 0);

        // The object's origin is the centre of mass, midway between the steering axles; the body
        // and its box are placed around it as the model has them.
        var middle = AxleMiddle(model);
        var look = bus.AddChild("BusBody").AddBehaviour<MeshRenderer>();
        look.Transform.LocalPosition = new Vector3(0, -rest, -middle);
        look.Mesh = TrafficCars.Mesh(model);
        look.Material = BusPaint;

        // The driver's seat: the cabin around the driver's eyes, shown instead of the outside while
        // the driving camera sits there.
        var cabin = bus.AddChild(CabinName, active: false);
        cabin.Transform.LocalPosition = look.Transform.LocalPosition;
        var inside = cabin.AddBehaviour<MeshRenderer>();
        inside.Mesh = CabinMesh(model);
        inside.Material = CabinTrim;
        var seat = bus.AddBehaviour<DriverCabin>();
        seat.Exterior.Add(look);
        seat.Cabin = cabin;
        seat.Eye = BusCabin.Eye(model) + look.Transform.LocalPosition;

        // Only a bus on a route opens its door for passengers; a racing bus is built without it.
        if (Busway.Game.Routes.RouteModeChoice.Chosen) BusDoorParts.Attach(bus, model, look.Transform.LocalPosition);

        BusBody.Attach(bus, tuning, isPlayer: true, mass: MassPerMetre * model.Length);
        bus.GetRequiredBehaviour<BoxCollider>().Center = new Vector3(0, tuning.CenterOfMassDrop, -middle);

        // Shown at the finish: a camera ahead and to the side looking back at the bus, and confetti over it.
        var anim = bus.AddChild(AnimCameraName, active: false);
        anim.Transform.LocalPosition = new Vector3(-5.5f, 2.5f, model.Length * 0.5f - middle + 7f);
        anim.Transform.LocalRotation = EulerMath.LookRotation(new Vector3(0, 0.5f, -model.Length * 0.15f - middle) - anim.Transform.LocalPosition, Vector3.UnitY);
        anim.AddBehaviour(new Camera { Depth = 20f, FieldOfView = 55f });
        var confetti = bus.AddChild(ConfettiName, active: false);
        confetti.Transform.LocalPosition = new Vector3(0, tuning.BodySize.Y + 1f, -middle);
        var paper = confetti.AddBehaviour<MeshRenderer>();
        paper.Mesh = SceneryModels.Get("Confetti.Cloud");
        paper.Material = ConfettiPaper;
        paper.CastShadows = false;

        bus.AddBehaviour(new PlayerManager { animCamera = anim, stageClearConfetti = confetti });
        bus.AddChild("EngineSound").AddBehaviour(new EngineSound { Loop = SoundLibrary.Get(SoundLibrary.EngineLoop) });
        // The horn held down: its own looping source, started and stopped by the horn control.
        var horn = bus.AddChild(nameof(CarHorn));
        horn.AddBehaviour(new AudioSource { Clip = SoundLibrary.Get(SoundLibrary.HornLoop), Loop = true });
        horn.AddBehaviour<CarHorn>();
        return bus;
    }

    private static MeshData CabinMesh(VehicleModel model)
    {
        lock (CabinLock)
        {
            if (!Cabins.TryGetValue(model.Id, out var mesh)) Cabins[model.Id] = mesh = BusCabin.Build(model);
            return mesh;
        }
    }

    private static readonly Dictionary<string, MeshData> Cabins = new(StringComparer.Ordinal);
    private static readonly Lock CabinLock = new();
    private static readonly Material CabinTrim = new("BusCabin");
    private static readonly Material BusPaint = new("BusPaint");
    private static readonly Material ConfettiPaper = new("ConfettiPaper") { Unlit = true };
}
