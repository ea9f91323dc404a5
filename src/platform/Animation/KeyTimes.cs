namespace BarrelDeck.Platform;

/// <summary>Finding where a time falls among increasing key times, shared by curves and gradients.</summary>
internal static class KeyTimes
{
    public static float[] Check(int count, Func<int, float> timeAt, string paramName)
    {
        if (count == 0) throw new ArgumentException("at least one key is needed", paramName);
        var times = new float[count];
        for (int i = 0; i < count; i++)
        {
            times[i] = timeAt(i);
            if (i > 0 && times[i] < times[i - 1]) throw new ArgumentException("key times must not decrease", paramName);
        }
        return times;
    }

    /// <summary>The key pair around <paramref name="t"/>: blend key <paramref name="index"/> − 1 into key
    /// <paramref name="index"/> by <paramref name="blend"/>. Before the first key and after the last the
    /// pair collapses onto that key.</summary>
    public static void Locate(float[] times, float t, out int index, out float blend)
    {
        int last = times.Length - 1;
        if (t <= times[0]) { index = Math.Min(1, last); blend = last == 0 ? 1f : 0f; return; }
        if (t >= times[last]) { index = last; blend = 1f; return; }
        int i = 1;
        while (times[i] < t) i++;
        float t0 = times[i - 1], t1 = times[i];
        index = i;
        blend = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
    }
}
