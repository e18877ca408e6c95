namespace Brimvale.Game;

/// <summary>A control that only the later levels show: on the first three levels it removes itself.</summary>
public sealed class skipButtonCode : Component
{
    public const int FirstLevelShown = 3;

    protected override void Start()
    {
        if (World.Prefs.GetInt(ProgressRecords.Level) < FirstLevelShown) Destroy(GameObject);
    }
}
