using System.Numerics;

namespace Marbleton.Platform;

/// <summary>
/// The first-person player: walks with the bound keys (WASD and the arrow keys by default, see
/// <see cref="InputBindings"/>), the on-screen joystick (virtual axes "Horizontal" and "Vertical")
/// or the gamepad's left stick, runs while the run key (Left Shift) or the left stick is held,
/// and looks with the mouse (only while the cursor is locked), the gamepad's right stick or the
/// drag look area (virtual axes "Mouse X" and "Mouse Y"). The body turns in yaw and
/// <see cref="cameraTransform"/> in pitch, clamped to ±80°. Needs a CharacterController on the same
/// object. Switching the component off stops movement, looking and gravity.
/// </summary>
public sealed class FirstPersonController : MonoBehaviour
{
    public const float PitchLimit = 80f;
    const float StickDeadZone = 0.15f;

    public float walkSpeed = 3f;
    public float runSpeed = 6f;
    /// <summary>Mouse look in degrees per pixel is this times 0.1; sticks and the look area scale with it too.</summary>
    public float mouseSensitivity = 2f;
    public bool invertY;
    /// <summary>Turn rate at full stick deflection, in degrees per second at sensitivity 2.</summary>
    public float stickLookSpeed = 150f;
    public bool headBob = true;
    public float bobAmplitude = 0.04f;
    /// <summary>Bob cycles per unit walked.</summary>
    public float bobFrequency = 0.9f;
    public float gravity = 20f;
    /// <summary>Downward speed kept while grounded, so the capsule follows the floor down small steps.</summary>
    public float stickToGroundSpeed = 2f;
    public Transform? cameraTransform;

    CharacterController? controller;
    float verticalSpeed;
    float bobPhase;
    Vector3 cameraRest;
    bool restKnown;

    public Vector3 velocity => controller?.velocity ?? Vector3.Zero;
    public bool isGrounded => controller?.isGrounded ?? false;

    protected override void Awake() => controller = GetComponent<CharacterController>();

    protected override void Start()
    {
        controller ??= GetComponent<CharacterController>();
        CaptureCameraRest();
    }

    protected override void OnDisable()
    {
        verticalSpeed = 0f;
        if (cameraTransform.IsAlive() && restKnown) cameraTransform.localPosition = cameraRest;
        bobPhase = 0f;
    }

    void CaptureCameraRest()
    {
        if (!cameraTransform.IsAlive()) return;
        cameraRest = cameraTransform.localPosition;
        restKnown = true;
    }

    protected override void Update()
    {
        controller ??= GetComponent<CharacterController>();
        var engine = gameObject.engine;
        var dt = engine.Clock.DeltaTime;
        Look(engine, dt);
        Walk(engine, dt);
    }

    void Look(Engine engine, float dt)
    {
        var input = engine.Input;
        var k = mouseSensitivity * 0.1f;
        var rate = stickLookSpeed * mouseSensitivity * 0.5f * dt;
        var yaw = 0f;
        var pitch = 0f; // positive looks down
        if (input.CursorLocked)
        {
            yaw += input.MouseDelta.X * k;
            pitch += input.MouseDelta.Y * k; // window Y grows downwards
        }
        if (input.GamepadConnected)
        {
            yaw += DeadZone(input.GetPadAxis(GamepadAxis.RightX)) * rate;
            pitch += DeadZone(input.GetPadAxis(GamepadAxis.RightY)) * rate; // stick down is +1
        }
        var v = engine.VirtualInput;
        yaw += v.GetAxis("Mouse X") * rate;
        pitch -= v.GetAxis("Mouse Y") * rate; // axis up is +1
        if (invertY) pitch = -pitch;

        if (yaw != 0f)
        {
            var y = transform.eulerAngles.Y + yaw;
            transform.rotation = MathX.FromEuler(0, y, 0);
        }
        if (cameraTransform.IsAlive() && pitch != 0f)
        {
            var current = MathX.WrapSigned(cameraTransform.localEulerAngles.X);
            var next = Math.Clamp(current + pitch, -PitchLimit, PitchLimit);
            cameraTransform.localRotation = MathX.FromEuler(next, 0, 0);
        }
    }

    void Walk(Engine engine, float dt)
    {
        if (controller is null || dt <= 0f) return;
        var input = engine.Input;
        var move = Vector2.Zero; // x right, y forward
        var keys = engine.Bindings;
        if (keys.Held(input, InputBindings.MoveForward)) move.Y += 1;
        if (keys.Held(input, InputBindings.MoveBack)) move.Y -= 1;
        if (keys.Held(input, InputBindings.MoveRight)) move.X += 1;
        if (keys.Held(input, InputBindings.MoveLeft)) move.X -= 1;
        move.X += engine.VirtualInput.GetAxis("Horizontal");
        move.Y += engine.VirtualInput.GetAxis("Vertical");
        if (input.GamepadConnected)
        {
            move.X += DeadZone(input.GetPadAxis(GamepadAxis.LeftX));
            move.Y -= DeadZone(input.GetPadAxis(GamepadAxis.LeftY)); // stick up is -1
        }
        if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);

        var speed = keys.Held(input, InputBindings.Run) ? runSpeed : walkSpeed;
        var yawRot = MathX.FromEuler(0, transform.eulerAngles.Y, 0);
        var forward = Vector3.Transform(Vector3.UnitZ, yawRot);
        var right = Vector3.Transform(Vector3.UnitX, yawRot);
        var horizontal = (right * move.X + forward * move.Y) * speed;

        if (controller.isGrounded) verticalSpeed = -stickToGroundSpeed;
        else verticalSpeed -= gravity * dt;
        var flags = controller.Move((horizontal + Vector3.UnitY * verticalSpeed) * dt);
        if ((flags & CollisionFlags.Above) != 0 && verticalSpeed > 0f) verticalSpeed = 0f;
        if (controller.isGrounded) verticalSpeed = -stickToGroundSpeed;

        Bob(controller.velocity, dt);
    }

    void Bob(Vector3 v, float dt)
    {
        if (!cameraTransform.IsAlive()) return;
        if (!restKnown) CaptureCameraRest();
        var planar = new Vector2(v.X, v.Z).Length();
        if (headBob && controller!.isGrounded && planar > 0.1f)
        {
            bobPhase += planar * bobFrequency * dt * MathF.Tau;
            var offset = new Vector3(MathF.Cos(bobPhase * 0.5f) * bobAmplitude * 0.5f, MathF.Abs(MathF.Sin(bobPhase * 0.5f)) * bobAmplitude, 0);
            cameraTransform.localPosition = cameraRest + offset;
        }
        else if (cameraTransform.localPosition != cameraRest)
        {
            cameraTransform.localPosition = MathX.MoveTowards(cameraTransform.localPosition, cameraRest, dt * 0.5f);
            if (!headBob || planar <= 0.1f) bobPhase = 0f;
        }
    }

    static float DeadZone(float v) => MathF.Abs(v) < StickDeadZone ? 0f : v;
}
