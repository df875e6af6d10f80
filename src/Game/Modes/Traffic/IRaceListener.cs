/// <summary>Told by the duel manager that a duel has started between its own car and another.</summary>
public interface IRaceListener
{
    void RaceStarted(GameObject self, GameObject other);
}
