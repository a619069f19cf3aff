using Quarry.Engine;

namespace Quarry.Game.Kit;

/// <summary>
/// The player's controls as the kit reads them: the actions of <see cref="KitActions"/>, each on the key and
/// the gamepad button the player bound it to, and the gamepad's sticks (the left one moves, the right one
/// looks). Every reader asks for this frame's state, so it does not matter which behaviour runs first. G is
/// the off-hand throw's button, which no weapon of the game has.
/// </summary>
public sealed class KitInput : Component
{
    /// <summary>How far the right stick at full tilt turns the view in a second, in the look's units before the sensitivity (a pixel of the mouse is 0.1).</summary>
    public float stickLookSpeed = 90f;

    /// <summary>Holds the aim as if the aim button were held: for launch scripts and tests.</summary>
    public bool scriptedZoom;

    [NotCopied] private Actions? _actions;

    private Input In => SceneObject.Runtime.Input;

    /// <summary>The kit's actions as bound now (rebinding changes them in place).</summary>
    private Actions A => _actions ??= new Actions(KitActions.For(SceneObject.Runtime));

    public bool ToggleCameraPressed => In.WasPressed(A.ToggleView);
    public bool ToggleCameraHeld => In.IsHeld(A.ToggleView);
    public float MoveX => Maths.Clamp(KeyAxis(A.MoveLeft, A.MoveRight) + In.LeftStick.X, -1f, 1f);
    public float MoveY => Maths.Clamp(KeyAxis(A.MoveBack, A.MoveForward) + In.LeftStick.Y, -1f, 1f);
    public float LookX => In.GetAxis("Mouse X") + In.RightStick.X * StickLook;
    public float LookY => In.GetAxis("Mouse Y") + In.RightStick.Y * StickLook;
    public float Scroll => In.GetAxis("Mouse ScrollWheel");
    public bool FireHeld => In.IsHeld(A.Fire);
    public bool FirePressed => In.WasPressed(A.Fire);
    public bool GrenadeHeld => In.IsHeld(Key.G);
    public bool ZoomHeld => scriptedZoom || In.IsHeld(A.Aim);
    public bool ReloadPressed => In.WasPressed(A.Reload);
    public bool JumpPressed => In.WasPressed(A.Jump);
    public bool SprintHeld => In.IsHeld(A.Sprint);
    public bool CrouchPressed => In.WasPressed(A.Crouch);
    public bool LeanLeftHeld => In.IsHeld(A.LeanLeft);
    public bool LeanRightHeld => In.IsHeld(A.LeanRight);
    public bool UsePressed => In.WasPressed(A.Use);

    /// <summary>The action the use is on, for the prompt that names its key.</summary>
    public InputAction UseAction => A.Use;

    /// <summary>1 when the next weapon was asked for this frame, -1 for the previous, 0 for neither.</summary>
    public int WeaponStep => In.WasPressed(A.NextWeapon) ? 1 : In.WasPressed(A.PreviousWeapon) ? -1 : 0;

    /// <summary>The weapon slot whose own action (1 for slot 0 … 9 for slot 8) was pressed this frame, or -1.</summary>
    public int WeaponKeyPressed
    {
        get
        {
            InputAction[] slots = A.Slots;
            for (int i = 0; i < slots.Length; i++)
                if (In.WasPressed(slots[i])) return i;
            return -1;
        }
    }

    // the stick turns the view by real time, whatever the frame rate
    private float StickLook => stickLookSpeed * SceneObject.Runtime.Clock.UnscaledDeltaTime;

    private float KeyAxis(InputAction negative, InputAction positive) => (In.IsHeld(positive) ? 1f : 0f) - (In.IsHeld(negative) ? 1f : 0f);

    /// <summary>The actions, looked up once.</summary>
    private sealed class Actions(Bindings b)
    {
        public readonly InputAction MoveForward = b.Find(KitActions.MoveForward)!, MoveBack = b.Find(KitActions.MoveBack)!;
        public readonly InputAction MoveLeft = b.Find(KitActions.MoveLeft)!, MoveRight = b.Find(KitActions.MoveRight)!;
        public readonly InputAction Sprint = b.Find(KitActions.Sprint)!, Jump = b.Find(KitActions.Jump)!, Crouch = b.Find(KitActions.Crouch)!;
        public readonly InputAction LeanLeft = b.Find(KitActions.LeanLeft)!, LeanRight = b.Find(KitActions.LeanRight)!;
        public readonly InputAction Fire = b.Find(KitActions.Fire)!, Aim = b.Find(KitActions.Aim)!, Reload = b.Find(KitActions.Reload)!;
        public readonly InputAction NextWeapon = b.Find(KitActions.NextWeapon)!, PreviousWeapon = b.Find(KitActions.PreviousWeapon)!;
        public readonly InputAction Use = b.Find(KitActions.Use)!, ToggleView = b.Find(KitActions.ToggleView)!;
        public readonly InputAction[] Slots = SlotActions(b);

        private static InputAction[] SlotActions(Bindings b)
        {
            var slots = new InputAction[KitActions.WeaponSlots];
            for (int i = 0; i < slots.Length; i++) slots[i] = b.Find(KitActions.WeaponSlot(i))!;
            return slots;
        }
    }
}
