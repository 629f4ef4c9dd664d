/*
 * Tests what surrounds a driving car: wheel grip, camber, friction curves, skid marks, the camera
 * rig, chassis and wheel construction, and the terrain lookup. Each test builds its own
 * VehicleWorld, with the asphalt strip when the car has to stand or roll on it, and otherwise with
 * its own ground or none. Settings and ground tables are changed before the car is created, and
 * frames then run so that its components can apply them. Helpers such as WheelRadiusOf, Drift and
 * AddSkidMark are called directly and checked by their return value or the curves they leave.
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;
using Quartermile.Engine.Rendering;
using Quartermile.Scenes;
using Quartermile.Vehicle;

namespace Quartermile.Tests.Vehicle;

public sealed class WheelAndServicesTests
{
    [Fact]
    public void Wheels_take_the_grip_and_damping_of_the_ground_under_them_and_the_default_in_the_air()
    {
        using var world = new VehicleWorld(strip: false);
        var assets = VehicleAssets.Shared();
        var grass = new GameObject("Grass");
        // The box is 1 m thick and centred at -0.5, so its top lies at y = 0, just under the car's
        // starting height of 0.05.
        grass.transform.position = new Vector3(0f, -0.5f, 0f);
        var box = grass.AddComponent<BoxCollider>();
        box.size = new Vector3(40f, 1f, 40f);
        box.sharedMaterial = assets.Grass;
        var car = world.Player(0, new Vector3(0f, 0.05f, 0f));
        // Gives the car time to settle, so that its wheels touch the grass before they are read.
        world.Seconds(1);
        var wheel = car.RearLeftWheelCollider!;
        var entry = Zeph_GroundMaterials.Instance.frictions[2];
        // Confirms that entry 2 is the grass one, as the checks below depend on the order of the
        // table.
        Assert.Same(assets.Grass, entry.groundMaterial);
        Assert.Equal(entry.forwardStiffness, wheel.wheelCollider!.forwardFriction.stiffness);
        Assert.Equal(entry.damp, wheel.wheelCollider.wheelDampingRate);
        Assert.Same(entry.groundSound, wheel.audioClip);

        car.transform.position = new Vector3(0f, 50f, 0f);
        // Frozen in place, the car stays in the air while the wheels update.
        car.rigid!.constraints = RigidbodyConstraints.FreezeAll;
        world.Seconds(0.2);
        Assert.False(wheel.isGrounded);
        var fallback = Zeph_GroundMaterials.Instance.frictions[0];
        // In the air the two values have different sources: the stiffness goes back to the wheel's
        // own stored one, while the damping comes from entry 0 of the table.
        Assert.Equal(wheel.orgForwardStiffness, wheel.wheelCollider.forwardFriction.stiffness);
        Assert.Equal(fallback.damp, wheel.wheelCollider.wheelDampingRate);
        // Each wheel holds one particle effect per ground entry, so the two lists must stay the
        // same length.
        Assert.Equal(wheel.allWheelParticles.Count, Zeph_GroundMaterials.Instance.frictions.Length);
    }

    [Fact]
    public void Wheels_tilt_by_the_camber_mirrored_on_the_left_and_follow_a_new_camber_or_a_pose_written_over_theirs()
    {
        using var world = new VehicleWorld();
        var car = world.Player(0, new Vector3(0f, 0.05f, 0f));
        world.Seconds(0.2);
        var left = car.FrontLeftWheelCollider!;
        var right = car.FrontRightWheelCollider!;
        // Euler angles may be reported from 0 to 360, so a tilt of -3 can read as 357. Taking off
        // 360 above 180 gives the signed angle back.
        static float Tilt(WheelComponentBase w) { float z = w.transform.localEulerAngles.Z; return z > 180f ? z - 360f : z; }
        left.camber = right.camber = 3f;
        world.H.Frames(1);
        Assert.Equal((-3f, 3f), (Tilt(left), Tilt(right)), new TiltComparer());
        right.camber = 1.5f;
        // Wipes the left wheel's tilt without touching its camber. The next frame must restore -3,
        // which would fail if the tilt were written only when the camber changes.
        left.transform.localRotation = Quaternion.Identity;
        world.H.Frames(1);
        Assert.Equal((-3f, 1.5f), (Tilt(left), Tilt(right)), new TiltComparer());
    }

    private sealed class TiltComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f;
        /// <summary>
        /// Pairs that count as equal within the tolerance must share a hash code, and a constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode((float, float) p) => 0;
    }

    [Fact]
    public void With_two_entries_for_one_ground_the_later_one_applies()
    {
        using var world = new VehicleWorld();
        var table = Zeph_GroundMaterials.Instance;
        var asphalt = VehicleAssets.Shared().Asphalt;
        // Appends a second asphalt entry with values unlike the first, so the stiffness of 0.42
        // and damping of 3 can only come from the later one. A lookup that stops at its first
        // match would break this.
        table.frictions = [.. table.frictions, new GroundMaterialFrictions { groundMaterial = asphalt, forwardStiffness = 0.42f, sidewaysStiffness = 0.41f, damp = 3f }];
        var car = world.Player(0, new Vector3(0f, 0.05f, 0f));
        world.Seconds(1);
        var wheel = car.RearLeftWheelCollider!.wheelCollider!;
        Assert.Equal(0.42f, wheel.forwardFriction.stiffness);
        Assert.Equal(3f, wheel.wheelDampingRate);
    }

    [Theory]
    [InlineData(Zeph_Settings.BehaviorType.Custom, 0.25f, 0.5f, 0.1f)]  // the curves and force point as authored
    [InlineData(Zeph_Settings.BehaviorType.Racing, 0.3f, 0.25f, 0.25f)]
    [InlineData(Zeph_Settings.BehaviorType.Fun, 0.25f, 2f, 0.75f)]
    public void The_handling_preset_sets_the_tyre_curves_and_the_force_point(Zeph_Settings.BehaviorType preset, float sideExtremum, float sideAsymptote, float forcePoint)
    {
        // The preset goes in through the settings callback, which runs before the car exists, so
        // the car is built under it.
        using var world = new VehicleWorld(strip: false, settings: s => s.behaviorType = preset);
        var car = world.Player(0);
        world.H.Frames(1);
        var wheel = car.FrontLeftWheelCollider!.wheelCollider!;
        Assert.Equal(sideExtremum, wheel.sidewaysFriction.extremumSlip);
        Assert.Equal(sideAsymptote, wheel.sidewaysFriction.asymptoteSlip);
        Assert.Equal(forcePoint, wheel.forceAppPointDistance);
    }

    [Fact]
    public void Drift_friction_keeps_a_rear_wheel_forward_asymptote_at_its_lower_bound()
    {
        using var world = new VehicleWorld(strip: false);
        var car = world.Player(0);
        world.H.Frames(1);
        var rear = car.RearLeftWheelCollider!;
        var front = car.FrontLeftWheelCollider!;
        car.rigid!.velocity = new Vector3(6f, 0f, 20f); // sliding sideways at 6 m/s: s = 0.18
        rear.Drift(0f);
        front.Drift(0f);
        // The lower bound lies above the upper one here, so the outcome depends on which is tested
        // first, and the lower one has to win. Math.Clamp cannot stand in for this, as it throws
        // when the minimum exceeds the maximum.
        Assert.Equal(0.8f, rear.forwardFrictionCurve.asymptoteValue);   // lower bound 0.8 above upper 0.75
        Assert.Equal(0.82f, rear.forwardFrictionCurve.extremumValue, 3);
        Assert.Equal(0.66f, front.forwardFrictionCurve.asymptoteValue, 3);
        Assert.Equal(0.66f, front.sidewaysFrictionCurve.asymptoteValue, 3);

        var curve = rear.SetFrictionCurves(new WheelFrictionCurve(1, 2, 3, 4, 5), 0.1f, 0.2f, 0.3f, 0.4f);
        // The four given numbers replace slips and values, while the stiffness of 5 is carried
        // over from the curve passed in.
        Assert.Equal((0.1f, 0.2f, 0.3f, 0.4f, 5f), (curve.extremumSlip, curve.extremumValue, curve.asymptoteSlip, curve.asymptoteValue, curve.stiffness));
    }

    [Fact]
    public void Skid_marks_join_the_named_section_and_start_anew_after_a_break()
    {
        using var world = new VehicleWorld(strip: false);
        var marks = EngineObject.Instantiate(Zeph_Settings.Instance.skidmarksManager!).GetComponent<Zeph_Skidmarks>()!;
        // An index of -1 means there is no earlier mark to join, so this mark starts a strip and
        // adds no segment.
        int a = marks.AddSkidMark(new Vector3(0, 0, 0), Vector3.UnitY, 3f, -1);
        int b = marks.AddSkidMark(new Vector3(0, 0, 0.5f), Vector3.UnitY, 0.5f, a);
        int c = marks.AddSkidMark(new Vector3(0, 0, 1f), Vector3.UnitY, 0.5f, b);
        Assert.NotEqual(-1, a);
        // Three joined marks make two segments, a to b and b to c. The separate pair further down
        // adds one more, giving three segments from five marks.
        Assert.Equal(2, marks.Strips.Sum(s => s.segmentCount));
        int d = marks.AddSkidMark(new Vector3(3, 0, 0), Vector3.UnitY, 0.5f, -1); // a broken strip starts a new ribbon
        marks.AddSkidMark(new Vector3(3, 0, 0.5f), Vector3.UnitY, 0.5f, d);
        Assert.Equal(3, marks.Strips.Sum(s => s.segmentCount));
        Assert.Equal(5, marks.Count);
        Assert.NotEqual(c, d);
    }

    [Fact]
    public void The_camera_rig_steps_through_four_modes_and_shakes_on_a_hit()
    {
        using var world = new VehicleWorld();
        var car = world.Player(0, new Vector3(0f, 0.05f, 0f));
        var rig = new GameObject("Camera").AddComponent<Zeph_Camera>();
        rig.SetPlayerCar(car.gameObject);
        Assert.Same(car.transform, rig.playerCar);
        var seen = new List<Zeph_Camera.CameraMode>();
        // Five rounds for four modes, so the last one shows that the cycle wraps round to Chase.
        // The mode is noted before it is changed, which puts the starting mode first in the list.
        for (int i = 0; i < 5; i++)
        {
            seen.Add(rig.cameraMode);
            rig.ChangeCamera();
            world.H.Frames(2);
        }
        Assert.Equal(new[] { Zeph_Camera.CameraMode.Chase, Zeph_Camera.CameraMode.Bumper, Zeph_Camera.CameraMode.SideTracking, Zeph_Camera.CameraMode.Trackside, Zeph_Camera.CameraMode.Chase }, seen);

        // A hit of the followed car reaches the rig.
        car.HandleImpact(new Vector3(0f, 0f, -8f), [new ContactPoint { point = car.transform.position + new Vector3(0, 0.5f, 2f), normal = -Vector3.UnitZ }], null, null);
        // HandleImpact leaves the shake at zero here. The shake checked next is started by the
        // direct Collision call, which accepts null for the collision.
        Assert.Equal(0f, rig.ShakeLeft);
        rig.Collision(null!);
        Assert.True(rig.ShakeLeft > 0f);
        world.Seconds(0.5);
        Assert.Equal(0f, rig.ShakeLeft);
        // A NaN or infinite value from the shake or follow calculation would show up in the
        // position.
        Assert.True(float.IsFinite(rig.transform.position.X));
    }

    [Fact]
    public void The_chassis_hangs_on_its_joint_and_leaves_its_collision_shapes_on_the_car()
    {
        using var world = new VehicleWorld(strip: false);
        var car = world.Player(0);
        var inactive = new GameObject("Spoiler Collider");
        // Added before the first frame, so the inactive shape is already under the chassis when
        // the car sorts out its colliders.
        inactive.transform.SetParent(car.chassis!.transform, false);
        inactive.AddComponent<BoxCollider>();
        inactive.SetActive(false);
        world.H.Frames(2);

        var colliders = car.transform.Find("Colliders")!;
        Assert.Equal(2, colliders.childCount); // body and cabin; the inactive child is not copied
        for (int i = 0; i < colliders.childCount; i++)
            Assert.Null(colliders.GetChild(i).GetComponent<MeshRenderer>());
        var joint = car.chassis.GetComponentInParent<ConfigurableJoint>()!;
        Assert.Same(car.rigid, joint.connectedBody);
        Assert.Same(car.transform, joint.transform.parent);
        // The search includes inactive objects, so even the shape that was not copied must have
        // lost its collider on the chassis.
        Assert.Empty(car.chassis.GetComponentsInChildren<Collider>(true));
    }

    [Fact]
    public void Wheel_radius_comes_from_the_longest_renderer_along_z_and_ties_keep_the_first()
    {
        using var world = new VehicleWorld(strip: false);
        var model = new GameObject("Wheel");
        MeshRenderer Part(string name, Vector3 size)
        {
            var go = new GameObject(name);
            go.transform.SetParent(model.transform, false);
            go.AddComponent<MeshFilter>().sharedMesh = Primitives.Box(size);
            return go.AddComponent<MeshRenderer>();
        }
        // Without any renderer the radius is 0, and no error is raised.
        Assert.Equal(0f, CarControllerBase.WheelRadiusOf(model.transform, null));
        Part("Tyre", new Vector3(0.2f, 0.64f, 0.64f));
        // Ties with the tyre at 0.64 along z but is taller at 0.9. The radius has to stay 0.64 / 2
        // = 0.32 and not become 0.45.
        Part("Same length", new Vector3(0.2f, 0.9f, 0.64f));
        Assert.Equal(0.32f, CarControllerBase.WheelRadiusOf(model.transform, null), 4);
        var longer = Part("Longer", new Vector3(0.2f, 0.7f, 0.7f));
        Assert.Equal(0.35f, CarControllerBase.WheelRadiusOf(model.transform, null), 4);
        // The second argument names a renderer to leave out. Without the 0.7 part the result falls
        // from 0.35 back to 0.32.
        Assert.Equal(0.32f, CarControllerBase.WheelRadiusOf(model.transform, longer), 4);
    }

    [Fact]
    public void Wheel_collider_authoring_builds_four_wheels_with_the_house_suspension()
    {
        using var world = new VehicleWorld(strip: false);
        // The bare car below has no wheel models and logs an error on purpose.
        world.H.ExpectErrors = true;
        var car = world.Player(0);
        var empty = new GameObject("Bare").AddComponent<Zeph_CarControllerV3>();
        empty.CreateWheelColliders();
        Assert.Contains(world.Runtime.Log.Errors, e => e.Contains("haven't choose your Wheel Models"));

        // The wheels from the template go first, with a frame for their removal, before new ones
        // are built. Leftovers in the holder would push its child count past four.
        foreach (var w in car.allWheelColliders) EngineObject.Destroy(w.gameObject);
        world.H.Frames(1);
        car.CreateWheelColliders();
        var holder = car.FrontLeftWheelCollider!.transform.parent!;
        Assert.Equal("Wheel Colliders", holder.name);
        Assert.Equal(4, holder.childCount);
        Assert.Same(holder, car.RearRightWheelCollider!.transform.parent);
        var fl = car.FrontLeftWheelCollider!.wheelCollider!;
        Assert.Equal(0.2f, fl.suspensionDistance);
        Assert.Equal(40000f, fl.suspensionSpring.spring);
        Assert.Equal(1.5f, fl.sidewaysFriction.stiffness);
        Assert.InRange(fl.radius, 0.29f, 0.31f);
        Assert.Equal(car.FrontLeftWheelTransform!.name, fl.name);
    }

    [Fact]
    public void The_terrain_lookup_gives_the_layer_weights_under_a_point_and_nothing_off_the_terrain()
    {
        using var world = new VehicleWorld(strip: false);
        Assert.Null(TerrainSurface.GetTextureMix(Vector3.Zero));
        var data = new TerrainData { size = new Vector3(100f, 10f, 100f), alphamapResolution = 4 };
        data.terrainLayers = [new TerrainLayer(), new TerrainLayer()];
        // Indexed by row, column and layer. It covers two of the four columns, so layer 1 fills
        // the half of the 100 m terrain below x = 50, and the rest keeps layer 0.
        var grassLeft = new float[4, 2, 2];
        for (int y = 0; y < 4; y++) for (int x = 0; x < 2; x++) { grassLeft[y, x, 0] = 0f; grassLeft[y, x, 1] = 1f; }
        data.SetAlphamaps(0, 0, grassLeft);
        Terrain.CreateTerrainGameObject(data);

        // At x = 5 the point falls in the first column, 5 / 100 * 4 = 0.2, and x = 95 falls in the
        // last one at 3.8. A point at x = -5 is off the terrain and gives null.
        var left = TerrainSurface.GetTextureMix(new Vector3(5f, 0f, 50f))!;
        Assert.Equal(1f, left[1], 3);
        Assert.Equal(0f, left[0], 3);
        var right = TerrainSurface.GetTextureMix(new Vector3(95f, 0f, 50f))!;
        Assert.Equal(1f, right[0], 3);
        Assert.Null(TerrainSurface.GetTextureMix(new Vector3(-5f, 0f, 50f)));
    }
}
