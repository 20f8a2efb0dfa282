using Busway.Engine.Assets;

namespace Busway.Tests.Engine.Audio;

public static class TestClips
{
    /// <summary>A silent clip of the given length (1000 frames a second keeps the arrays small).</summary>
    public static AudioClip Make(string name, float seconds) => new(name, new float[(int)MathF.Round(seconds * 1000)], 1000);
}
