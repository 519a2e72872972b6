/// <summary>One named step the loading screen waits for.</summary>
public class LoadTask
{
    public string name;
    /// <summary>Answers whether the step is done; may be absent (then <see cref="completed"/> decides).</summary>
    public Func<bool> isComplete;
    /// <summary>Runs once the step is done; may be absent.</summary>
    public Action onComplete;
    public bool completed;
    /// <summary>Seconds the step has been pending (the loading screen adds the frame times).</summary>
    public float time;

    public LoadTask(string name, Func<bool> isComplete, Action onComplete)
    {
        this.name = name;
        this.isComplete = isComplete;
        this.onComplete = onComplete;
    }

    public bool IsDone => isComplete != null ? isComplete() : completed;
}
