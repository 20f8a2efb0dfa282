namespace Busway.Engine.Platform;

/// <summary>
/// The device as the ad service sees it: a model name, the memory size and an operating-system
/// API level. A desktop has no API level of its own; it comes from a setting, and without one
/// the query fails as it would on a system that cannot answer it.
/// </summary>
public sealed record DeviceProfile(string Model, int MemoryMegabytes, int? ApiLevel)
{
    /// <summary>The machine's own model and memory, unless the settings name them.</summary>
    public static DeviceProfile FromMachine(int? apiLevel, string? model = null, int? memoryMegabytes = null) =>
        new(model ?? MachineModel(), memoryMegabytes ?? MachineMemory(), apiLevel);

    private static string MachineModel()
    {
        try
        {
            // Linux names the board's product here; elsewhere the machine's name stands in.
            const string product = "/sys/devices/virtual/dmi/id/product_name";
            if (File.Exists(product))
            {
                var name = File.ReadAllText(product).Trim();
                if (name.Length > 0) return name;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return Environment.MachineName;
    }

    private static int MachineMemory()
    {
        var bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return bytes <= 0 ? int.MaxValue : (int)Math.Min(int.MaxValue, bytes / (1024 * 1024));
    }
}
