using System.Runtime.CompilerServices;
using tevro.engine;

namespace tevro;

/// <summary>Awaits an asset load handle and yields the loaded asset (none when the load failed).</summary>
public class AssetLoadAwaiter<T> : INotifyCompletion
{
    protected readonly AssetLoadHandle<T> asyncOperator;
    protected Action? continuation;

    public AssetLoadAwaiter(AssetLoadHandle<T> handle)
    {
        asyncOperator = handle;
        handle.WhenDone(_ => Resume());
    }

    public bool IsCompleted => asyncOperator.IsDone;

    /// <summary>Stores the continuation, replacing an earlier one.</summary>
    public virtual void OnCompleted(Action continuation)
    {
        this.continuation = continuation;
        if (IsCompleted) Resume();
    }

    public T? GetResult() => asyncOperator.Result;

    private void Resume() => Interlocked.Exchange(ref continuation, null)?.Invoke();
}
