using System.Collections;
using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;

namespace Tetherdash.Game.Motion;

/// <summary>Which reader of <see cref="PlayerInputManager"/> runs every frame.</summary>
public enum InputMethod
{
    /// <summary>The four arrow keys.</summary>
    KeyboardInput = 0,
    /// <summary>The first touch.</summary>
    TouchInput = 1,
    /// <summary>The primary pointer button (button 0: the left mouse button, the first touch, the Space bar) and a gamepad's hold buttons.</summary>
    MouseInput = 2,
}

/// <summary>
/// The race's one control: holding makes the human racer grab the rope and swing, letting go makes it
/// fly on. A press is accepted only when more than <see cref="SWING_GUARD"/> s of game time have passed
/// since the last accepted one; an early press that is still held is accepted once the guard is over.
/// Before the race has begun presses are remembered but do not reach the racer (the countdown gives it
/// its first swing). In the tutorial's hold-required mode press and release drive the tutorial's time
/// control instead of the racer.
/// <para>With tap to hold (<see cref="AccessibilitySettings.tap_to_hold"/>) a tap of any hold control
/// stands for taking hold and the next tap for letting go; the press and release handling sees the very
/// edges a holding player's hands would give, so the racer cannot tell the two apart. The tap hold lasts
/// through a pause, as a hand held down through it would; a hand let go during a pause ends a held
/// swing at once, and a tap hold ends at the next tap.</para>
/// </summary>
public class PlayerInputManager : Component, IUpdatable
{
    /// <summary>Least game time between two accepted presses.</summary>
    public const float SWING_GUARD = 0.4f;
    /// <summary>How long after the guard a held early press is checked again.</summary>
    public const float START_CHECK_MARGIN = 0.05f;
    /// <summary>Time scale of the tutorial's slow motion while the player lets go.</summary>
    public const float TUTORIAL_SLOW_MO = 0.13f;

    /// <summary>Input is read only while true.</summary>
    public bool isActive;
    public InputMethod inputType = InputMethod.KeyboardInput;
    /// <summary>Pointer position (screen pixels) of the last accepted press.</summary>
    public Vector3 StartPos;
    /// <summary>An accepted press is in effect; cleared by a release and by the racer logic.</summary>
    public bool isPress;
    /// <summary>The button is physically down.</summary>
    public bool isButtonHolding;
    /// <summary>A delayed start check is pending.</summary>
    public bool isStartCheckPending;
    /// <summary>The race has begun; only then do presses and releases reach the racer.</summary>
    public bool isStarted;
    /// <summary>Hold-required tutorial mode.</summary>
    public bool isNeedToHold;
    /// <summary>Game time of the last accepted press.</summary>
    public float last_swing_time;

    /// <summary>The human racer; when the scene leaves it empty, the race world's.</summary>
    public PlayerController? player;

    [NotCopied] Routine? _startCheck;
    // Which devices hold now; the racer holds while either does.
    [NotCopied] bool _pointerHolds, _padHolds, _resync;
    // Tap to hold: the hold a tap took up, and the mode the holds above were read in.
    [NotCopied] bool _tapHolds, _tapMode;

    PlayerController? Racer => player ?? (Managers.IsLiveIn(Engine) ? Managers.World.player : null);
    Replay.ReplayManager? Replays => Managers.IsLiveIn(Engine) ? Managers.Of(Engine).Replays : null;

    public void Update()
    {
        if (!isActive) return;
        if (Replays is { IsPlaying: true } replays)
        {
            // A replay holds and lets go where the player did; the devices and the hold mode are not read.
            while (replays.TryTakeHold(out bool down)) ReplayHold(down);
            return;
        }
        if (_tapMode != AccessibilitySettings.tap_to_hold) SwitchHoldMode();
        if (_resync) ResyncNow();
        switch (inputType)
        {
            case InputMethod.KeyboardInput: KeyboardInput(); break;
            case InputMethod.TouchInput: TouchInput(); break;
            case InputMethod.MouseInput: MouseInput(); break;
        }
    }

    /// <summary>
    /// Button 0 and the gamepad's hold buttons (<see cref="GameControls.HoldButtons"/>): the first press
    /// starts the swing, letting go of the last ends it. A press on a button or another control of the
    /// interface is the interface's, and so is its release.
    /// </summary>
    public void MouseInput()
    {
        if (_tapMode)
        {
            if (Tapped()) Hold(ref _tapHolds, !_tapHolds);
            return;
        }
        if (!Engine.Ui.IsPointerCaptured(0) && Input.GetPointerDown(0)) Hold(ref _pointerHolds, true);
        if (_pointerHolds && !Input.GetPointer(0)) Hold(ref _pointerHolds, false);
        if (!_padHolds && GameControls.PadHoldPressed(Input)) Hold(ref _padHolds, true);
        if (_padHolds && !GameControls.IsPadHolding(Input)) Hold(ref _padHolds, false);
    }

    /// <summary>A hold control went down this frame, not on the interface.</summary>
    bool Tapped() => (!Engine.Ui.IsPointerCaptured(0) && Input.GetPointerDown(0)) || GameControls.PadHoldPressed(Input);

    bool Holds => _pointerHolds || _padHolds || _tapHolds;

    void Hold(ref bool source, bool down)
    {
        bool before = Holds;
        source = down;
        Changed(before, Holds);
    }

    /// <summary>A replay's hold is the whole hold.</summary>
    void ReplayHold(bool down)
    {
        bool before = Holds;
        _pointerHolds = down;
        _padHolds = _tapHolds = false;
        Changed(before, Holds);
    }

    /// <summary>The hold went down or up: the racer hears it, and the stage's replay keeps it.</summary>
    void Changed(bool before, bool now)
    {
        if (now == before) return;
        Replays?.OnHold(now);
        if (now) StartMovement(new Vector3(Input.PointerPosition, 0f), false);
        else EndMovement();
    }

    /// <summary>
    /// The game was paused (its frames saw none of the presses and releases): at the next update the
    /// hold follows what is held then, so a hold let go during the pause ends and one taken up begins.
    /// </summary>
    public void ResyncHold() => _resync = true;

    /// <summary>
    /// The player holds, as the race understands it: a hand on a hold control, or with tap to hold the
    /// hold a tap took up (the first race's wait before "Go!" asks this).
    /// </summary>
    public bool PlayerHolds => AccessibilitySettings.tap_to_hold ? _tapHolds : GameControls.IsHolding(Input);

    /// <summary>
    /// While the game stands still (the wait before "Go!"): with tap to hold, a tap takes up or lets go
    /// of the hold, which reaches the racer when the game runs again.
    /// </summary>
    public void ReadTapWhilePaused()
    {
        if (!AccessibilitySettings.tap_to_hold || !Tapped()) return;
        if (_tapMode != AccessibilitySettings.tap_to_hold) SwitchHoldMode();
        _tapHolds = !_tapHolds;
        _resync = true;
    }

    /// <summary>
    /// The setting changed (in the pause menu): a hold in effect carries over to the new mode, so a tap
    /// hold taken up goes on as long as a hand holds in hold mode and a held hand goes on as a tap hold.
    /// </summary>
    void SwitchHoldMode()
    {
        _tapMode = AccessibilitySettings.tap_to_hold;
        bool held = Holds;
        _pointerHolds = _padHolds = _tapHolds = false;
        if (_tapMode) _tapHolds = held;
        else _pointerHolds = held;
        _resync = true;
    }

    void ResyncNow()
    {
        _resync = false;
        if (inputType != InputMethod.MouseInput) return;
        if (_tapMode)
        {
            // The tap hold is the hold: a tap taken while the game stood still is passed on now.
            if (_tapHolds != isButtonHolding) Changed(isButtonHolding, _tapHolds);
            return;
        }
        bool pointer = Input.GetPointer(0) && !Engine.Ui.IsPointerCaptured(0);
        if (pointer != _pointerHolds) Hold(ref _pointerHolds, pointer);
        bool pad = GameControls.IsPadHolding(Input);
        if (pad != _padHolds) Hold(ref _padHolds, pad);
    }

    /// <summary>Passes the position of a beginning first touch to <see cref="Tap"/>; starts no swing.</summary>
    public void TouchInput()
    {
        if (Input.GetPointerDown(0)) Tap(new Vector3(Input.PointerPosition, 0f));
    }

    /// <summary>The first arrow key pressed this frame (Left, Right, Down, Up) gives a direction; starts no swing.</summary>
    public void KeyboardInput()
    {
        if (Input.GetKeyDown(Key.Left)) MoveHorizontal(-1f);
        else if (Input.GetKeyDown(Key.Right)) MoveHorizontal(1f);
        else if (Input.GetKeyDown(Key.Down)) MoveVertical(-1f);
        else if (Input.GetKeyDown(Key.Up)) MoveVertical(1f);
    }

    public virtual void MoveHorizontal(float _dir) { }
    public virtual void MoveVertical(float _dir) { }
    public virtual void Tap(Vector3 _pos) { }
    public virtual void Moving(Vector3 _pos) { }

    /// <summary>A press. The second argument is kept for callers and has no effect.</summary>
    public void StartMovement(Vector3 _pos, bool _unused)
    {
        isButtonHolding = true;
        if (isNeedToHold)
        {
            isPress = true;
            if (Managers.IsLiveIn(Engine))
            {
                Managers.World.Tut_NormalTime(false);
                Managers.UI.inGame_UI?.Hide_Tut_lerarning();
            }
            return;
        }

        CancelStartCheck();
        float dt = Time.Time - last_swing_time;
        if (dt <= SWING_GUARD)
        {
            isStartCheckPending = true;
            _startCheck = StartRoutine(_CheckStartSwing(SWING_GUARD - dt + START_CHECK_MARGIN));
            return;
        }

        isPress = true;
        StartPos = _pos;
        if (isStarted) Racer?.StartSwing();
        last_swing_time = Time.Time;
    }

    /// <summary>A release.</summary>
    public void EndMovement()
    {
        CancelStartCheck();
        isButtonHolding = false;
        if (isNeedToHold)
        {
            isPress = false;
            if (Managers.IsLiveIn(Engine))
            {
                Managers.World.Tut_SlowMo(TUTORIAL_SLOW_MO);
                Managers.UI.inGame_UI?.Show_Hold_to_Swing(true);
            }
            return;
        }
        if (!isPress) return;
        isPress = false;
        if (isStarted) Racer?.EndSwing(false);
    }

    /// <summary>Race begin: the countdown swing is let go unless the player holds.</summary>
    public void ReleaseSwing()
    {
        if (!isPress) Racer?.EndSwing(false);
        isStarted = true;
    }

    /// <summary>Stops reading input and lets go of a held swing.</summary>
    public void DeactivateInput()
    {
        isActive = false;
        _pointerHolds = _padHolds = _tapHolds = false;
        EndMovement();
    }

    /// <summary>Start of the countdown.</summary>
    public void Activate(bool _isTutorial)
    {
        isActive = !_isTutorial;
        _pointerHolds = _padHolds = _tapHolds = _resync = false;
        _tapMode = AccessibilitySettings.tap_to_hold;
        isStarted = false;
        isNeedToHold = false;
    }

    public IEnumerator _Activate()
    {
        yield return Wait.Seconds(0.2f);
        isActive = true;
        isStarted = false;
    }

    /// <summary>Spends the press in effect, so its release reaches nobody (a grab refused above the top limit).</summary>
    public void ResetPress() => isPress = false;

    IEnumerator _CheckStartSwing(float _delay)
    {
        yield return Wait.Seconds(_delay);
        isStartCheckPending = false;
        _startCheck = null;
        if (isButtonHolding) StartMovement(StartPos, false);
    }

    void CancelStartCheck()
    {
        if (!isStartCheckPending) return;
        isStartCheckPending = false;
        StopRoutine(_startCheck);
        _startCheck = null;
    }
}
