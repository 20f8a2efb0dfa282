using Busway.Desktop.Rendering;

namespace Busway.Tests.Desktop;

public sealed class NativeHeapTests
{
    [Fact]
    public void OnLinuxTheCLibraryTakesTheSettingAndTrimming_ElsewhereNothingHappens()
    {
        var took = NativeHeap.KeepLargeBlocksApart();
        NativeHeap.Trim();

        // glibc (the Linux the game is built on) answers both calls; elsewhere they do nothing, without an error.
        Assert.Equal(OperatingSystem.IsLinux(), took);
    }
}
