using Solemate.Platform;

namespace Solemate.Hud;

/// <summary>An input gate that closes for <c>inputDelay</c> seconds whenever the primary button is held.</summary>
public sealed class DelayedMouseInput : Component
{
    bool canReceiveInput = true;
    readonly float inputDelay = 0.5f;

    /// <summary>The gate, for tests; no game code reads it.</summary>
    internal bool CanReceiveInput => canReceiveInput;

    protected internal override void OnUpdate()
    {
        if (canReceiveInput && Scene.Pointer.Held) Gate();
    }

    // A routine stopped by deactivation would leave the gate shut for good.
    protected internal override void OnDisable() => canReceiveInput = true;

    void Gate()
    {
        StartRoutine(inputDelay, Reopen, this);
        // Closed in the frame that started it, so one press starts one routine.
        canReceiveInput = false;
    }

    static readonly Action<object> Reopen = static g => ((DelayedMouseInput)g).canReceiveInput = true;
}
