using System.Numerics;
using Kicklane.Platform.Rendering;

namespace Kicklane.Desktop;

/// <summary>The lit shader for smooth surfaces and the one for faceted surfaces, given the same light together.</summary>
internal sealed class LitShaders : IDisposable
{
    /// <param name="instanced">For <see cref="InstancedDrawer"/>: transforms and colours come with each copy.</param>
    public LitShaders(bool instanced)
    {
        Smooth = new LitShader(instanced, faceted: false);
        Faceted = new LitShader(instanced, faceted: true);
    }

    public LitShader Smooth { get; }
    public LitShader Faceted { get; }

    public LitShader For(bool faceted) => faceted ? Faceted : Smooth;

    /// <inheritdoc cref="LitShader.SetScene"/>
    public void SetScene(Vector3 eye, Camera camera, DirectionalLight? light, Matrix4x4 viewProjection)
    {
        Smooth.SetScene(eye, camera, light, viewProjection);
        Faceted.SetScene(eye, camera, light, viewProjection);
    }

    /// <inheritdoc cref="LitShader.SetPreview"/>
    public void SetPreview(Vector3 lightDirection, Vector3 eye)
    {
        Smooth.SetPreview(lightDirection, eye);
        Faceted.SetPreview(lightDirection, eye);
    }

    public void Dispose()
    {
        Smooth.Dispose();
        Faceted.Dispose();
    }
}
