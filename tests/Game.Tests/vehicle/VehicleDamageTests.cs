/*
 * Tests denting of the body mesh, parts that loosen and fall off, and wheels that detach. Most
 * tests pass made-up contacts straight to `ApplyHit`, so the strength of a hit is exact and no
 * real crash is needed. A few frames are stepped first so that the components are set up. Damage
 * has a cool-down, so tests that hit the body repeatedly must let time pass between hits.
 */
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Physics;
using Overtake.Engine.Rendering;

namespace Overtake.Game.Tests.Vehicle;

public class VehicleDamageTests
{
    // A head-on hit at the front of the car: the other side comes at the car at `speed`.
    static ContactPoint[] FrontHit(TestCar t) =>
        [new ContactPoint(t.Car.Transform.TransformPoint(new Vector3(0f, 0.6f, 2.2f)), new Vector3(0f, 0f, -1f), 0f, 0f, null!, null!)];

    /// <summary>
    /// Looks the mesh up again on each call, so it follows the renderer if a dent replaces the
    /// mesh. The comparisons need an array fetched earlier to keep its old values.
    /// </summary>
    static Vector3[] BodyVertices(TestCar t) => t.Props.vehicleDamage!.deformableMeshFilters
        .First(r => r.SceneObject.Name == "Body").Mesh!.Vertices;

    [Fact]
    public void A_weak_hit_dents_nothing_but_starts_the_cool_down_and_dents_stay_within_the_limit()
    {
        using var t = new TestCar();
        t.Host.Step(2);
        var damage = t.Props.vehicleDamage!;
        var original = BodyVertices(t);
        var hit = FrontHit(t);

        damage.ApplyHit(hit, new Vector3(0f, 0f, -4f), new Vector3(0f, 0f, 500f), null);   // 4 < 5: too weak
        // Even a hit too weak to dent uses up the chance to collide, so the much harder hit that
        // follows is ignored as well.
        Assert.False(damage.canCollision);
        Assert.Equal(original, BodyVertices(t));
        damage.ApplyHit(hit, new Vector3(0f, 0f, -30f), new Vector3(0f, 0f, 9000f), null);  // inside the cool-down
        Assert.Equal(original, BodyVertices(t));

        // Just past the end of the cool-down. The contact is built anew afterwards because it is
        // in world space and the car may have shifted.
        t.Seconds(2.1f);
        Assert.True(damage.canCollision);
        damage.ApplyHit(FrontHit(t), new Vector3(0f, 0f, -30f), new Vector3(0f, 0f, 9000f), null);
        Assert.Equal(9, t.Controller.damageHealth);
        var dented = BodyVertices(t);
        Assert.NotEqual(original, dented);
        // Six harder hits on the same spot would add up without a limit. Each waits out the
        // cool-down, since otherwise it would be skipped and prove nothing.
        for (int round = 0; round < 6; round++)
        {
            t.Seconds(2.1f);
            damage.ApplyHit(FrontHit(t), new Vector3(0f, 0f, -60f), new Vector3(0f, 0f, 9000f), null);
        }
        var after = BodyVertices(t);
        for (int i = 0; i < after.Length; i++)
            Assert.True(Vector3.Distance(after[i], original[i]) <= damage.maximumDamage + 1e-4f);
    }

    [Fact]
    public void A_hit_without_contacts_is_ignored()
    {
        using var t = new TestCar();
        t.Host.Step(2);
        var damage = t.Props.vehicleDamage!;
        damage.ApplyHit(ReadOnlySpan<ContactPoint>.Empty, new Vector3(0f, 0f, -30f), new Vector3(0f, 0f, 9000f), null);
        // The speed is well above the threshold, so the missing contacts alone stop it. It returns
        // before the cool-down starts, which leaves the next real hit free to count.
        Assert.True(damage.canCollision);
        Assert.Equal(0, t.Controller.damageHealth);
    }

    [Fact]
    public void Two_cars_from_one_template_dent_on_their_own_meshes()
    {
        using var a = new TestCar();
        var template = new Template("twin", root => CarTemplates.BuildRace(root, TestCar.Row(CarClass.B, 30f), false));
        var twin = template.Instantiate(new Vector3(6f, 0.05f, 0f), Quaternion.Identity);
        var twinProps = twin.GetComponent<VehiclePropManager>()!;
        // The twin is made without `TestCar`, so its references have to be loaded here. It lives
        // on the host that belongs to `a`.
        twinProps.LoadPop();
        a.Host.Step(2);
        var twinBefore = twinProps.vehicleDamage!.deformableMeshFilters.First(r => r.SceneObject.Name == "Body").Mesh!.Vertices;
        var shared = twinProps.vehicleDamage.deformableMeshFilters.First(r => r.SceneObject.Name == "Body");
        a.Props.vehicleDamage!.ApplyHit(FrontHit(a), new Vector3(0f, 0f, -30f), new Vector3(0f, 0f, 9000f), null);
        Assert.NotEqual(twinBefore, BodyVertices(a));
        Assert.Equal(twinBefore, shared.Mesh!.Vertices);
        // A freshly built saloon mesh must match too, which shows that the dent did not reach a
        // mesh shared between cars.
        Assert.Equal(twinBefore, CarBodyMesh.Build(CarBodyStyle.Saloon).Vertices);
    }

    [Fact]
    public void A_part_takes_twenty_per_hit_at_its_origin_works_loose_at_twenty_and_comes_off_at_zero()
    {
        using var t = new TestCar();
        t.Host.Step(3);
        var part = t.Car.Transform.Find("Bumper_F")!.SceneObject.GetComponent<QD_DetachablePart>()!;
        var joint = part.detachableJoint.joint!;
        Assert.Equal(JointMotion.Locked, joint.AngularXMotion);
        // A contact exactly at the part's origin costs the full 20. Starting from 100, five hits
        // give 80, 60, 40, 20 and 0.
        var at = part.Transform.Position;
        ContactPoint[] contact = [new ContactPoint(at, new Vector3(0f, 0f, -1f), 0f, 0f, null!, null!)];
        float[] expected = [80f, 60f, 40f, 20f, 0f];
        for (int i = 0; i < expected.Length; i++)
        {
            part.ApplyHit(contact, new Vector3(0f, 0f, -10f));
            Assert.Equal(expected[i], part.strength, 3);
            // The joint stays locked down to a strength of 40. At 20 it becomes limited, so the
            // part can swing while it is still attached.
            if (i < 3) Assert.Equal(JointMotion.Locked, joint.AngularXMotion);
            if (i == 3)
            {
                Assert.True(part.isLoose);
                Assert.Equal(JointMotion.Limited, joint.AngularXMotion);
            }
        }
        Assert.True(part.broken);
        // At 0 the part leaves the car's hierarchy, and it is destroyed about 3 s later.
        Assert.Null(part.Transform.Parent);
        t.Seconds(3.1f);
        Assert.False(part.SceneObject.IsAlive());
    }

    [Fact]
    public void A_detached_wheel_leaves_the_car_and_rolls_on_its_own()
    {
        using var t = new TestCar();
        t.Seconds(1f);
        var wheel = t.Controller.wheels[0];
        t.Props.vehicleDamage!.DetachWheel(wheel, wheel.wheelTransform!);
        // The car's own wheel is switched off and hidden rather than moved. What rolls away is a
        // separate object, found by its name, with its own collider and body.
        Assert.False(wheel.wheelCollider!.Enabled);
        Assert.False(wheel.wheelTransform!.SceneObject.ActiveSelf);
        var loose = SceneObject.Find("Detached " + wheel.wheelTransform.Name);
        Assert.NotNull(loose);
        Assert.NotNull(loose!.Transform.Find("Mesh Collider")?.SceneObject.GetComponent<MeshCollider>());
        Assert.NotNull(loose.GetComponent<Rigidbody>());
        t.Seconds(1f);
        // The car must rest on its other three wheels, and the disabled one must no longer count
        // as grounded.
        Assert.Equal(3, t.Controller.groundedWheelCount);
    }
}
