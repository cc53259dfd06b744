using System.Numerics;
using Kicklane.Platform.Rendering;
using Kicklane.Platform.UI;

namespace Kicklane.Tests.UI;

public sealed class ModelViewTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 0f)]
    [InlineData(45f, 20f)]
    [InlineData(200f, -30f)]
    public void TheModelTurnsAboutItsOwnCentreWithinItsReachWhereverItStands(float yaw, float tilt)
    {
        using var scene = new UiTestScene();
        // A post 2 high and 0.5 across, its base at 1 up, standing far off and turned in the world.
        var model = new SceneObject(scene.Runtime, "Model");
        model.Transform.Position = new Vector3(40f, -7f, 300f);
        model.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0.3f, 0f);
        var post = new SceneObject(scene.Runtime, "Post");
        post.Transform.SetParent(model.Transform, worldPositionStays: false);
        post.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        post.Transform.LocalScale = new Vector3(0.5f, 2f, 0.5f);
        post.AddComponent<MeshRenderer>().Mesh = Mesh.Box;
        model.SetActive(false);

        var view = scene.Node("View", scene.Root, new Vector2(540f, 960f), new Vector2(300f, 400f)).AddComponent<ModelView>();
        view.Model = model.Transform;
        view.Yaw = yaw;
        view.Tilt = tilt;

        var renderer = Assert.Single(view.Renderers);
        var toView = view.ToView(renderer);
        var mesh = renderer.Mesh;
        var reach = view.Reach;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var corner = 0; corner < 8; corner++)
        {
            var p = Vector3.Transform(new Vector3((corner & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X,
                (corner & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y, (corner & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z), toView);
            Assert.True(MathF.Abs(p.X) <= reach.X + 1e-4f && MathF.Abs(p.Y) <= reach.Y + 1e-4f && MathF.Abs(p.Z) <= reach.Z + 1e-4f,
                $"{p} is beyond the reach {reach}");
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        // Centred on the view, and reaching as far as the post does: its half height up and down, untilted.
        Assert.True(Vector3.Distance(Vector3.Zero, (min + max) * 0.5f) < 1e-4f);
        if (tilt == 0f)
            Assert.Equal(1f, reach.Y, 4);
        Assert.False(view.RaycastTarget);
    }
}
