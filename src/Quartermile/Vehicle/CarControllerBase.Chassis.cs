using System.Collections;
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;
using Quartermile.Engine.Rendering;

namespace Quartermile.Vehicle;

// The swaying visible body on its joint, its re-enable routine, and wheel-collider authoring.
public abstract partial class CarControllerBase
{
    /// <summary>Resource path of the chassis-joint template.</summary>
    public const string ChassisJointPath = "ZephAssets/Chassis Joint";

    private const string NoWheelModelsMessage =
        "You haven't choose your Wheel Models. Please select all of your Wheel Models before creating Wheel Colliders. Script needs to know their sizes and positions, aye?";

    /// <summary>Keeps the body's collision shapes on the car and hangs the visible chassis on a joint.</summary>
    public void ChassisJoint()
    {
        if (chassis is null) return;
        var colliders = new GameObject("Colliders");
        colliders.transform.SetParent(transform, false);

        foreach (var t in chassis.GetComponentsInChildren<Transform>())
        {
            if (!t.gameObject.activeInHierarchy || t.gameObject.GetComponent<Collider>() is null) continue;
            var copy = Instantiate(t.gameObject, t.position, t.rotation);
            copy.transform.SetParent(colliders.transform, true);
            copy.transform.localScale = t.lossyScale;
            foreach (var c in copy.GetComponentsInChildren<Component>(true))
                if (c is not Transform && c is not Collider) Destroy(c);
        }

        var template = Resources.Load<GameObject>(ChassisJointPath);
        if (template is null)
        {
            Debug.LogError($"Chassis joint template \"{ChassisJointPath}\" not found; '{name}' keeps a rigid body");
            return;
        }
        var jointObject = Instantiate(template, Vector3.Zero, Quaternion.Identity);
        jointObject.transform.SetParent(transform, false);
        var joint = jointObject.GetComponent<ConfigurableJoint>();
        if (joint is not null) joint.connectedBody = rigid;

        chassis.transform.SetParent(jointObject.transform, false);
        // Out of the physics at once: until the end of the frame they would overlap their copies on the car and be
        // pushed apart by the solver, a degenerate contact whose outcome varied from run to run.
        foreach (var c in chassis.GetComponentsInChildren<Collider>(true))
        {
            c.enabled = false;
            Destroy(c);
        }

        if (ZephSettings.behaviorType != Zeph_Settings.BehaviorType.Fun || joint is null) return;
        var limit = new SoftJointLimit { limit = 10f };
        joint.linearLimit = limit;
        joint.highAngularXLimit = limit;
        joint.angularYLimit = limit;
        joint.angularZLimit = limit;
        joint.lowAngularXLimit = new SoftJointLimit { limit = -10f };
        var drive = new JointDrive { positionSpring = 300f, positionDamper = 5f, maximumForce = joint.xDrive.maximumForce };
        joint.xDrive = drive;
        joint.yDrive = drive;
        joint.zDrive = drive;
        joint.angularXDrive = drive;
        joint.angularYZDrive = drive;
        var body = jointObject.GetComponent<Rigidbody>();
        if (body is not null)
            body.centerOfMass = transform.InverseTransformPoint(joint.transform.position + new Vector3(0f, 1f, 0f));
    }

    /// <summary>Lets the body settle on its joint again and ends any shift flagged as running.</summary>
    internal IEnumerator ReEnable()
    {
        if (chassis is not null && chassis.GetComponentInParent<ConfigurableJoint>() is null) yield return null;
        var joint = chassis?.GetComponentInParent<ConfigurableJoint>();
        if (joint is not null)
        {
            joint.gameObject.SetActive(false);
            yield return new WaitForFixedUpdate();
            joint.gameObject.SetActive(true);
        }
        if (rigid is not null && COM is not null) rigid.centerOfMass = transform.InverseTransformPoint(COM.position);
        changingGear = false;
    }

    /// <summary>Authoring: builds one wheel collider per wheel model with the house suspension and tyres.</summary>
    public void CreateWheelColliders()
    {
        if (FrontLeftWheelTransform is null)
        {
            ReportMissingWheelModels();
            return;
        }
        transform.rotation = Quaternion.Identity;
        var holder = new GameObject("Wheel Colliders");
        holder.transform.SetParent(transform, false);
        holder.transform.localPosition = Vector3.Zero;
        holder.transform.localRotation = Quaternion.Identity;
        holder.transform.localScale = Vector3.One;

        Transform?[] models = [FrontLeftWheelTransform, FrontRightWheelTransform, RearLeftWheelTransform, RearRightWheelTransform];
        var ownRenderer = GetComponent<MeshRenderer>();
        foreach (var model in models)
        {
            if (model is null) continue;
            var wheelObject = new GameObject(model.name);
            wheelObject.transform.position = model.position;
            wheelObject.transform.rotation = transform.rotation;
            wheelObject.transform.SetParent(holder.transform, true);
            wheelObject.transform.localScale = Vector3.One;
            var collider = wheelObject.AddComponent<WheelCollider>();
            collider.radius = WheelRadiusOf(model, ownRenderer) / MathF.Max(transform.localScale.Y, 1e-6f);
            AddWheelComponent(wheelObject);
            collider.suspensionSpring = new JointSpring(40000f, 2000f, 0.4f);
            collider.suspensionDistance = 0.2f;
            collider.forceAppPointDistance = 0.1f;
            collider.mass = 40f;
            collider.wheelDampingRate = 1f;
            wheelObject.transform.localPosition += new Vector3(0f, collider.suspensionDistance, 0f);
            collider.forwardFriction = new WheelFrictionCurve(0.2f, 1f, 0.8f, 0.75f, 1.5f);
            collider.sidewaysFriction = new WheelFrictionCurve(0.25f, 1f, 0.5f, 0.75f, 1.5f);
        }

        var wheels = GetComponentsInChildren<WheelComponentBase>(true);
        if (wheels.Length > 0) FrontLeftWheelCollider = wheels[0];
        if (wheels.Length > 1) FrontRightWheelCollider = wheels[1];
        if (wheels.Length > 2) RearLeftWheelCollider = wheels[2];
        if (wheels.Length > 3) RearRightWheelCollider = wheels[3];
    }

    /// <summary>Half the height of the model's renderer that is longest along z; 0 when there is none.</summary>
    internal static float WheelRadiusOf(Transform model, MeshRenderer? exclude)
    {
        float bestLength = 0f, radius = 0f;
        foreach (var renderer in model.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (renderer == exclude) continue;
            var b = RendererBounds.Of(renderer);
            if (b.Z > bestLength)
            {
                bestLength = b.Z;
                radius = b.Y * 0.5f;
            }
        }
        return radius;
    }

    /// <summary>Logs that the wheel models are missing (the player's variant only).</summary>
    protected virtual void ReportMissingWheelModels() { }

    /// <summary>Adds the variant's wheel component.</summary>
    protected abstract void AddWheelComponent(GameObject wheelObject);
}
