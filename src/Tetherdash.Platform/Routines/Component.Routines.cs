using System.Collections;

namespace Tetherdash.Platform;

public abstract partial class Component
{
    /// <summary>
    /// Starts a waiting routine owned by this component. It runs at once up to its first yield, then
    /// resumes as its waits say (see <see cref="Wait"/>). It stops when the component is disabled or
    /// destroyed. On a component that is not active and enabled (before OnEnable, after OnDisable, on a
    /// template) nothing runs and the returned handle is already finished.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return IsActiveAndEnabled ? Engine.Routines.Start(this, routine) : RoutineScheduler.NotStarted(this, routine);
    }

    /// <summary>Stops one of this component's routines; null, finished routines and those of other components are left alone.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllRoutines()
    {
        if (GameObject.Scene is { } scene) scene.Engine.Routines.StopAll(this);
    }
}
