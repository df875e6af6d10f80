/// <summary>How float mods take a delivered value: a float or a double narrowed; anything else is refused and the mod keeps its value.</summary>
public static class FloatDelivery
{
    public static void Deliver(IMod mod, object? value, Action<float> store)
    {
        float narrowed;
        try
        {
            narrowed = ModColor.NarrowToFloat(value);
        }
        catch (InvalidCastException e)
        {
            // Logged, not thrown: one bad saved value must not stop the group handing out the others.
            Log.Error($"Mod '{mod.Key}': {e.Message}");
            return;
        }
        store(narrowed);
    }
}
