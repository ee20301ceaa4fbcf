namespace Engine;

/// <summary>
/// Where each row of a list starts, kept as running sums of the rows' extents (height and spacing) in a
/// binary indexed tree: changing one row, finding a row's start and finding the row at a distance cost
/// the logarithm of the number of rows, so a scroll step does not walk the whole list.
/// </summary>
internal sealed class RowOffsets
{
    private double[] tree = new double[1];
    private float[] extents = Array.Empty<float>();

    /// <summary>Number of rows.</summary>
    public int Count => extents.Length;

    /// <summary>Sum of all extents.</summary>
    public double Total { get; private set; }

    /// <summary>Starts over with the given extents, in one pass.</summary>
    public void Reset(int count, Func<int, float> extentOf)
    {
        extents = new float[count];
        tree = new double[count + 1];
        double total = 0;
        for (int i = 0; i < count; i++)
        {
            float e = extentOf(i);
            extents[i] = e;
            total += e;
            tree[i + 1] += e;
            int parent = i + 1 + ((i + 1) & -(i + 1));
            if (parent <= count) tree[parent] += tree[i + 1];
        }
        Total = total;
    }

    /// <summary>The extent of row <paramref name="i"/>.</summary>
    public float ExtentOf(int i) => extents[i];

    /// <summary>Sets the extent of row <paramref name="i"/>.</summary>
    public void Set(int i, float extent)
    {
        double delta = (double)extent - extents[i];
        if (delta == 0) return;
        extents[i] = extent;
        Total += delta;
        for (int k = i + 1; k < tree.Length; k += k & -k) tree[k] += delta;
    }

    /// <summary>Sum of the extents of the rows before <paramref name="i"/>.</summary>
    public double Before(int i)
    {
        double sum = 0;
        for (int k = i; k > 0; k -= k & -k) sum += tree[k];
        return sum;
    }

    /// <summary>The first row whose end (its start plus its extent) lies past <paramref name="distance"/>; <see cref="Count"/> when none.</summary>
    public int FirstEndingPast(double distance)
    {
        int at = 0;
        double sum = 0;
        for (int step = HighestPowerOfTwo(Count); step > 0; step >>= 1)
        {
            int next = at + step;
            if (next < tree.Length && sum + tree[next] <= distance)
            {
                at = next;
                sum += tree[next];
            }
        }
        return at;
    }

    private static int HighestPowerOfTwo(int n)
    {
        int p = 1;
        while (p <= n / 2) p <<= 1;
        return n == 0 ? 0 : p;
    }
}
