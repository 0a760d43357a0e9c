using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Platform.Cloud;

public static class MainThreadContinuation
{
    /// <summary>
    /// Runs <paramref name="continuation"/> on the main loop, with the delayed tasks, once the task has
    /// ended in any way. It is handed over to the loop by the thread that ends the task, at that moment.
    /// </summary>
    public static void ContinueWithOnMainThread<T>(this T task, World world, Action<T> continuation) where T : Task
    {
        var main = world.Context;
        task.ContinueWith(_ => main.Post(_ => continuation(task), null), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
