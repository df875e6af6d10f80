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
    public void Same_seed_gives_the_same_sequence()
    {
        Random.InitState(42);
        float[] first = Draw(100);
        Random.InitState(42);
        Assert.Equal(first, Draw(100));
        Random.InitState(43);
        Assert.NotEqual(first, Draw(100));
    }

    [Fact]
    public void ResetState_restarts_the_default_sequence()
    {
        Random.ResetState();
        float[] first = Draw(20);
        Random.InitState(1234);
        Draw(5);
        Random.ResetState();
        Assert.Equal(first, Draw(20));
    }

    [Fact]
    public void Value_and_float_Range_stay_inside_and_spread_evenly()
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
        Assert.InRange(sum / n, 0.49, 0.51);
        Assert.Equal(5f, Random.Range(5f, 5f));
    }

    [Fact]
    public void Int_Range_excludes_the_maximum_and_covers_every_value()
    {
        Random.InitState(2);
        var seen = new int[5];
        for (int i = 0; i < 5000; i++)
        {
            int v = Random.Range(10, 15);
            Assert.InRange(v, 10, 14);
            seen[v - 10]++;
        }
        Assert.All(seen, count => Assert.InRange(count, 800, 1200));
        Assert.Equal(7, Random.Range(7, 7));
        for (int i = 0; i < 100; i++) Assert.InRange(Random.Range(5, 2), 3, 5);
        for (int i = 0; i < 100; i++) Random.Range(int.MinValue, int.MaxValue);
    }

    [Fact]
    public void Points_and_directions_lie_where_promised()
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
    public void ColorHSV_stays_in_the_requested_ranges()
    {
        Random.InitState(4);
        for (int i = 0; i < 200; i++)
        {
            Color c = Random.ColorHSV(0f, 1f, 1f, 1f, 0.5f, 0.5f);
            Color.RGBToHSV(c, out _, out float s, out float v);
            Assert.Equal(1f, s, 4);
            Assert.Equal(0.5f, v, 4);
            Assert.Equal(1f, c.a);
        }
    }
}
