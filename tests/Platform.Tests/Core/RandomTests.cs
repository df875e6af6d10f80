/*
 * Checks the shared static random source for repeatable sequences, range limits and even spread.
 * Reseeding changes state that other code draws from, so the class joins a collection that does
 * not run in parallel with others. Tests seed first and draw afterwards, which also makes the
 * statistical limits give the same outcome on each run.
 */
namespace Platform.Tests.Core;

[Collection(RandomStateCollection.Name)]
public class RandomTests
{
    static float[] Draw(int count)
    {
        var values = new float[count];
        for (int i = 0; i < count; i++) values[i] = Random.value;
        return values;
    }

    [Fact]
    public void SameSeedGivesTheSameSequence()
    {
        Random.InitState(42);
        float[] first = Draw(100);
        Random.InitState(42);
        Assert.Equal(first, Draw(100));
        Random.InitState(43);
        Assert.NotEqual(first, Draw(100));
    }

    [Fact]
    public void ResetStateRestartsTheDefaultSequence()
    {
        Random.ResetState();
        float[] first = Draw(20);
        // Another seed and a few draws move the state away, so the match below can only come from
        // the reset.
        Random.InitState(1234);
        Draw(5);
        Random.ResetState();
        Assert.Equal(first, Draw(20));
    }

    [Fact]
    public void ValueAndFloatRangeStayInsideAndSpreadEvenly()
    {
        Random.InitState(1);
        double sum = 0;
        const int n = 20_000;
        for (int i = 0; i < n; i++)
        {
            float v = Random.value;
            Assert.InRange(v, 0f, 1f);
            sum += v;
            Assert.InRange(Random.Range(-3f, 2f), -3f, 2f);
        }
        // The mean of 20,000 even draws strays by about 0.002, so a band of 0.01 either side
        // leaves ample room.
        Assert.InRange(sum / n, 0.49, 0.51);
        Assert.Equal(5f, Random.Range(5f, 5f));
    }

    [Fact]
    public void IntRangeExcludesTheMaximumAndCoversEveryValue()
    {
        Random.InitState(2);
        var seen = new int[5];
        for (int i = 0; i < 5000; i++)
        {
            int v = Random.Range(10, 15);
            Assert.InRange(v, 10, 14);
            seen[v - 10]++;
        }
        // 5000 draws over five values average 1000 each.
        Assert.All(seen, count => Assert.InRange(count, 800, 1200));
        Assert.Equal(7, Random.Range(7, 7));
        // With swapped bounds the first stays included and the second excluded, hence 3 to 5.
        for (int i = 0; i < 100; i++) Assert.InRange(Random.Range(5, 2), 3, 5);
        // This span is 4294967295, more than an int can hold; the loop passes if no draw throws.
        for (int i = 0; i < 100; i++) Random.Range(int.MinValue, int.MaxValue);
    }

    [Fact]
    public void PointsAndDirectionsLieWherePromised()
    {
        Random.InitState(3);
        Vector3 mean = Vector3.Zero;
        for (int i = 0; i < 2000; i++)
        {
            Assert.True(Random.insideUnitSphere.Length() <= 1f);
            Assert.True(Random.insideUnitCircle.Length() <= 1f);
            Vector3 direction = Random.onUnitSphere;
            Assert.Equal(1f, direction.Length(), 5);
            mean += direction;
            Assert.Equal(1f, Random.rotation.Length(), 5);
        }
        // Evenly spread directions average out near the centre.
        Assert.True((mean / 2000f).Length() < 0.1f);
    }

    [Fact]
    public void ColorHSVStaysInTheRequestedRanges()
    {
        Random.InitState(4);
        for (int i = 0; i < 200; i++)
        {
            // Saturation and value have equal bounds, so they are fixed while the hue roams.
            Color c = Random.ColorHSV(0f, 1f, 1f, 1f, 0.5f, 0.5f);
            Color.RGBToHSV(c, out _, out float s, out float v);
            Assert.Equal(1f, s, 4);
            Assert.Equal(0.5f, v, 4);
            Assert.Equal(1f, c.a);
        }
    }
}
