using System.Reflection;
using System.Runtime.InteropServices;

namespace Busway.Desktop;

/// <summary>The version stamped into the build, and the one line that opens every run's log.</summary>
public static class BuildInfo
{
    /// <summary>The build's version ("0.9.0", with "+" and the commit when the build knew it).</summary>
    public static string Version { get; } =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(BuildInfo).Assembly.GetName().Version?.ToString()
        ?? "0";

    /// <summary>"Busway 0.9.0+abc on Linux 6.8 (X64), .NET 10.0.1, renderer: llvmpipe": version, system, renderer.</summary>
    public static string Header(string renderer) =>
        $"Busway {Version} on {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}, renderer: {renderer}";
}
