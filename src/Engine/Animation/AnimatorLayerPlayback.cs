namespace Lorestone.Engine.Animation;

/// <summary>Run-time state of one layer of one animator.</summary>
internal sealed class AnimatorLayerPlayback
{
    public int State;
    public float Time;              // seconds played in the state (speed applied), not wrapped
    public bool EventsFromStart;    // the next advance also fires events exactly at the start time
    public int Next = -1;           // target state of the running transition
    public float NextTime;
    public bool NextEventsFromStart;
    public AnimatorTransition? Transition;
    public float Elapsed;
    public float Weight = 1f;

    public void Enter(int state, float time)
    {
        State = state;
        Time = time;
        EventsFromStart = time == 0f;
        Next = -1;
        Transition = null;
        Elapsed = 0f;
    }
}
