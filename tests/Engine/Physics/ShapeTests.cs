using System.Numerics;
using Canvasbeat.Engine.Physics;

namespace Canvasbeat.Engine.Tests.Physics;

/// <summary>Spheres meet as spheres: touching only the box that holds a sphere is not a touch.</summary>
public class ShapeTests
{
    private sealed class Entries : MonoBehaviour
    {
        public int count;
        protected override void OnTriggerEnter(Collider other) => count++;
    }

    private static Entries Trigger(Collider shape)
    {
        shape.isTrigger = true;
        return shape.gameObject.AddComponent<Entries>();
    }

    private static SphereCollider Sphere(Vector3 at, float radius)
    {
        var go = new GameObject("sphere");
        go.transform.position = at;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        return s;
    }

    // A unit box at the origin and a sphere of radius 0.5 near its corner (0.5, 0.5, 0.5).
    [Theory]
    [InlineData(0.9f, 0.9f, 0f, false)]    // the boxes overlap, the sphere is 0.57 from the edge
    [InlineData(0.8f, 0.8f, 0f, true)]     // 0.42 from the edge
    [InlineData(0.9f, 0f, 0f, true)]       // face on, 0.4 in front of the face
    [InlineData(0.85f, 0.85f, 0.85f, false)] // near the corner, 0.61 away
    public void ASphereMeetsABoxByItsDistance(float x, float y, float z, bool touches)
    {
        using var host = TestHost.Create();
        var box = new GameObject("box").AddComponent<BoxCollider>();
        var entries = Trigger(box);
        Sphere(new Vector3(x, y, z), 0.5f);
        host.Step(1, 0.02);
        Assert.Equal(touches ? 1 : 0, entries.count);
    }

    [Theory]
    [InlineData(0.8f, 0.8f, false)] // 1.13 apart, radii sum to 1
    [InlineData(0.7f, 0.7f, true)]  // 0.99 apart
    public void TwoSpheresMeetByTheirCentresDistance(float x, float y, bool touches)
    {
        using var host = TestHost.Create();
        var entries = Trigger(Sphere(Vector3.Zero, 0.5f));
        Sphere(new Vector3(x, y, 0), 0.5f);
        host.Step(1, 0.02);
        Assert.Equal(touches ? 1 : 0, entries.count);
    }

    [Theory]
    [InlineData(0.9f, false)] // passes the box's edge 0.57 off: only the bounding boxes would meet
    [InlineData(0.7f, true)]  // 0.28 off the edge
    public void ASphereSweepingPastABoxCornerBetweenStepsMeetsItOnlyWhenItComesClose(float offset, bool touches)
    {
        using var host = TestHost.Create();
        var box = new GameObject("box").AddComponent<BoxCollider>();
        var entries = Trigger(box);
        var sphere = Sphere(new Vector3(offset, offset, -5), 0.5f);
        host.Step(1, 0.02);
        sphere.transform.position = new Vector3(offset, offset, 5); // through in one step
        host.Step(1, 0.02);
        Assert.Equal(touches ? 1 : 0, entries.count);
    }
}
