namespace tevro;

/// <summary>Calls of outside services as tasks.</summary>
public static class TaskExt
{
    /// <summary>The call's task; a call that throws before it gives one becomes a failed task, so callers wait on one thing.</summary>
    public static Task<T> Begin<T>(Func<Task<T>> call)
    {
        try { return call(); }
        catch (Exception ex) { return Task.FromException<T>(ex); }
    }

    public static Task Begin(Func<Task> call)
    {
        try { return call(); }
        catch (Exception ex) { return Task.FromException(ex); }
    }
}
