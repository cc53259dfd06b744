using Kicklane.Desktop;

namespace Kicklane.Tests.Desktop;

public sealed class MultisamplingTests
{
    [Theory]
    [InlineData(MultisamplingSetting.Auto, "llvmpipe (LLVM 15.0.7, 256 bits)", false)]
    [InlineData(MultisamplingSetting.Auto, "Gallium 0.4 on softpipe", false)]
    [InlineData(MultisamplingSetting.Auto, "Gallium 0.4 on SWR", false)]
    [InlineData(MultisamplingSetting.Auto, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true)]
    [InlineData(MultisamplingSetting.Auto, "NVIDIA GeForce RTX 3060/PCIe/SSE2", true)]
    [InlineData(MultisamplingSetting.Auto, null, true)]
    [InlineData(MultisamplingSetting.On, "llvmpipe (LLVM 15.0.7, 256 bits)", true)]
    [InlineData(MultisamplingSetting.Off, "NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    public void MultisamplingIsOffOnASoftwareRendererUnlessForced(MultisamplingSetting setting, string? renderer, bool wanted) =>
        Assert.Equal(wanted, Multisampling.Wanted(setting, renderer));
}
