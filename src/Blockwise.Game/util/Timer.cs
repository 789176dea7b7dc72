using System.Collections;
using Blockwise.Engine;

/// <summary>Delayed tasks run as routines of their owner, on game time.</summary>
public static class Timer
{
    public delegate void Task();

    [ThreadStatic] static Behaviour lastOwner;

    /// <summary>The owner given last to <see cref="Schedule"/> or <see cref="StopSchedule"/>.</summary>
    public static Behaviour LastOwner => lastOwner;

    /// <summary>Runs the task once after <paramref name="delay"/> seconds; dropped when the owner is inactive.</summary>
    public static void Schedule(Behaviour owner, float delay, Task task)
    {
        lastOwner = owner;
        if (owner == null || owner.IsDestroyed || !owner.gameObject.activeInHierarchy) return;
        owner.StartCoroutine(RunLater(delay, task));
    }

    /// <summary>Stops every routine running on the owner, not only scheduled tasks.</summary>
    public static void StopSchedule(Behaviour owner)
    {
        lastOwner = owner;
        if (owner == null || owner.IsDestroyed || !owner.gameObject.activeInHierarchy) return;
        owner.StopAllCoroutines();
    }

    static IEnumerator RunLater(float delay, Task task)
    {
        yield return new WaitForSeconds(delay);
        task?.Invoke();
    }
}
