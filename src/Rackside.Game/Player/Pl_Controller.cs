using System.Collections;
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// First-person movement and look: the joystick walks the capsule, the touchpad turns the body and tilts the
/// head camera, and the sprint, crouch and jump buttons change how it moves.
/// </summary>
public partial class Pl_Controller : Component
{
    public CharacterController? controller;
    public Transform? cameraTransform;
    public float moveSpeed = 0.5f;
    public float oldSpeed;
    public float stepTimer;
    public AudioClip? rightFoodClip;
    public AudioClip? leftFoodClip;
    public float stepSoundInterval = 0.5f;
    public float rotSensitivity = 15f;
    public float rotClampValue = 60f;
    public float rotation;
    public float crouchHeight = 1.5f;
    public float crouchTransitionSpeed = 12f;
    public float crouchMoveSpeed = 0.3f;
    public float currentHeight;
    public float standingHeight;
    public Vector3 initialCameraPos;
    public bool isControllable;
    public bool isWalking;
    public bool isSprinting;
    public bool isCrouching;
    public bool isJumping;
    public bool prevGrounded;

    // Crouching lowers the speed and nothing else would raise it again, so the speed of the moment the player
    // crouched is given back when they stand up.
    private float _speedBeforeCrouch;

    private bool _isSetUp;

    // A capsule standing on the object's origin keeps its feet on the floor while its height changes.
    private bool _centerFollowsHeight;

    protected override void Start() => SetUp();

    private void SetUp()
    {
        if (_isSetUp) return;
        _isSetUp = true;
        if (controller == null) controller = GetComponent<CharacterController>();
        oldSpeed = moveSpeed;
        _speedBeforeCrouch = moveSpeed;
        standingHeight = controller != null ? controller.height : 2f;
        currentHeight = standingHeight;
        _centerFollowsHeight = controller != null && MathF.Abs(controller.center.Y - standingHeight * 0.5f) < 1e-3f;
        if (cameraTransform != null) initialCameraPos = cameraTransform.localPosition;
    }

    protected override void Update()
    {
        if (!isControllable) return;
        bool grounded = controller != null && controller.isGrounded;
        if (grounded) isSprinting = TouchControls.GetButton("SprintBtn");
        if (TouchControls.GetButtonDown("CrouchBtn") && grounded) SetCrouching(!isCrouching);
        if (TouchControls.GetButtonDown("JumpBtn") && grounded) isJumping = true;
        var look = TouchControls.GetAxis(InputSystem.Touchpad);
        // A mouse or a stick comes already in degrees; one look step turns by rotSensitivity degrees per unit.
        var turn = TouchControls.GetAxis(InputSystem.LookDegrees);
        if (rotSensitivity != 0f) look += turn / rotSensitivity;
        PlayerRotation(look.X, look.Y);
    }

    private void SetCrouching(bool crouch)
    {
        if (crouch == isCrouching) return;
        if (crouch) _speedBeforeCrouch = moveSpeed;
        else moveSpeed = _speedBeforeCrouch;
        isCrouching = crouch;
    }

    /// <summary>One look step: the body turns by h, the camera's pitch follows v within the clamp.</summary>
    public void PlayerRotation(float horizontal, float vertical)
    {
        if (DB.TutorialStep == TutorialSteps.LookAround && (horizontal != 0f || vertical != 0f)) DB.TutorialStep = TutorialSteps.Walk;
        transform.Rotate(new Vector3(0f, rotSensitivity * horizontal, 0f));
        rotation = Mathf.Clamp(rotation + rotSensitivity * vertical, -rotClampValue, rotClampValue);
        if (cameraTransform != null)
        {
            var e = cameraTransform.localEulerAngles;
            cameraTransform.localEulerAngles = new Vector3(-rotation, e.Y, 0f);
        }
    }

    /// <summary>
    /// Faces the view along a yaw and pitch (degrees, positive pitch looks down): the body takes the yaw, the head
    /// the pitch within its clamp, so the next look step keeps the new view instead of snapping back.
    /// </summary>
    public void LookTowards(float yaw, float pitch)
    {
        var e = transform.eulerAngles;
        transform.eulerAngles = new Vector3(e.X, yaw, e.Z);
        rotation = Mathf.Clamp(-pitch, -rotClampValue, rotClampValue);
        if (cameraTransform != null) cameraTransform.localEulerAngles = new Vector3(-rotation, 0f, 0f);
    }

    /// <summary>An automation driver's aim handler: turns the player whose camera is being aimed.</summary>
    public static void AimView(Camera camera, float yaw, float pitch)
    {
        var player = camera.GetComponentInParent<Pl_Controller>();
        if (player != null) player.LookTowards(yaw, pitch);
    }

    protected override void FixedUpdate()
    {
        if (!isControllable) return;
        SetUp();
        var move = TouchControls.GetAxis(InputSystem.Joystick);
        PlayerMovement(move.X, move.Y);
    }

    private void PlayerMovement(float h, float v)
    {
        if (DB.TutorialStep == TutorialSteps.Walk && (h != 0f || v != 0f)) DB.TutorialStep = TutorialSteps.EmptyFirstBox;
        bool grounded = controller != null && controller.isGrounded;
        CrouchUpdate();
        float g = -10f;
        if (isJumping)
        {
            g = 25f;
            isJumping = false;
        }
        isWalking = h != 0f || v != 0f;
        var fwd = transform.forward;
        var right = transform.right;
        float x = fwd.X * v + right.X * h;
        float z = fwd.Z * v + right.Z * h;
        if (grounded)
        {
            x *= 7f;
            z *= 7f;
            g *= 7f;
        }
        if (controller != null && controller.enabled)
        {
            controller.Move(new Vector3(x, g, z) * moveSpeed * Time.fixedDeltaTime);
            FootStepsUpdate(h, v);
        }
        prevGrounded = grounded;
    }

    private void CrouchUpdate()
    {
        float target = isCrouching ? crouchHeight : standingHeight;
        currentHeight += (target - currentHeight) * Mathf.Clamp(Time.fixedDeltaTime * crouchTransitionSpeed, 0f, 1f);
        if (cameraTransform != null)
        {
            cameraTransform.localPosition = initialCameraPos + new Vector3(0f, (standingHeight - currentHeight) * -0.5f, 0f);
        }
        if (controller != null)
        {
            controller.height = currentHeight;
            if (_centerFollowsHeight) controller.center = new Vector3(controller.center.X, currentHeight * 0.5f, controller.center.Z);
        }
        if (isCrouching && !isSprinting) moveSpeed = crouchMoveSpeed;
    }

    private void FootStepsUpdate(float h, float v)
    {
        if (h == 0f && v == 0f && !isSprinting)
        {
            stepTimer = 0f;
            return;
        }
        stepTimer += Time.fixedDeltaTime;
        float speed = Mathf.Clamp(controller != null ? controller.velocity.Length() : 0f, 0.3f, 1.2f);
        float interval = stepSoundInterval * MathF.Abs(6f - speed) * 0.6f;
        if (stepTimer <= 0.02f)
        {
            SFX.Instance.Play(rightFoodClip);
        }
        else if (stepTimer >= interval && stepTimer < interval + 0.02f)
        {
            SFX.Instance.Play(leftFoodClip);
        }
        else if (stepTimer >= 2f * interval)
        {
            stepTimer = 0f;
        }
    }

    /// <summary>Ends a speed gift 30 seconds of game time from now.</summary>
    public void ResetGiftMovementSpeed() => StartCoroutine(ResetGiftMovementSpeedDelayed());

    private IEnumerator ResetGiftMovementSpeedDelayed()
    {
        yield return new WaitForSeconds(30f);
        moveSpeed = oldSpeed;
        // Standing up after the gift ended must not bring the gift's speed back.
        _speedBeforeCrouch = oldSpeed;
        DB.MovementGift = false;
    }
}
