using System.Runtime.CompilerServices;
using tevro.engine;

namespace tevro;

/// <summary>Lets a routine await an engine operation; it resumes when the engine reports completion, on the main thread.</summary>
public class AsyncOperationAwaiter : INotifyCompletion
{
    protected readonly AsyncOperation asyncOperator;
    protected Action? continuation;

    public AsyncOperationAwaiter(AsyncOperation operation)
    {
        asyncOperator = operation ?? throw new ArgumentNullException(nameof(operation));
        asyncOperator.Completed += _ => Resume();
    }

    public bool IsCompleted => asyncOperator.IsDone;

    public AsyncOperationAwaiter GetAwaiter() => this;

    /// <summary>Stores the continuation, replacing an earlier one.</summary>
    public virtual void OnCompleted(Action continuation)
    {
        this.continuation = continuation;
        // Only an await from another thread can see the operation finish between its check and this call.
        if (IsCompleted) Resume();
    }

    public void GetResult() { }

    private void Resume() => Interlocked.Exchange(ref continuation, null)?.Invoke();
}
