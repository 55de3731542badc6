using System.Diagnostics;
using Metroguard.Engine;

namespace Metroguard.Game.Tests;

/// <summary>For files that could block the reader: named pipes, and a guard against hanging on them.</summary>
internal static class Blocking
{
    public static void MakePipe(string path)
    {
        using (var p = Process.Start("mkfifo", [path])) p.WaitForExit();
        Assert.True(File.Exists(path), "mkfifo failed");
    }

    /// <summary>Runs <paramref name="action"/> on its own thread, fails if it is still running after <paramref name="seconds"/>, and returns its result and the warnings it logged.</summary>
    public static (T Value, string[] Warnings) Within<T>(Func<T> action, double seconds = 20)
    {
        var task = Task.Factory.StartNew(() =>
        {
            using var log = Log.Capture();
            var value = action();
            return (value, log.Warnings.ToArray());
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        Assert.True(task.Wait(TimeSpan.FromSeconds(seconds)), $"still running after {seconds} s");
        return task.Result;
    }
}
