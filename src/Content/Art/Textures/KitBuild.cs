namespace Metroguard.Content.Art;

/// <summary>Runs independent, deterministic generators on all cores and keeps their order.</summary>
internal static class KitBuild
{
    public static T[] Run<T>(IReadOnlyList<Func<T>> jobs)
    {
        var results = new T[jobs.Count];
        Parallel.For(0, jobs.Count, i => results[i] = jobs[i]());
        return results;
    }
}
