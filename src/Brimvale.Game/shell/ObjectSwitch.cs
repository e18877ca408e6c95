using Brimvale.Engine;

namespace Brimvale.Game;

/// <summary>Designer references may be empty or point at destroyed objects; switching them is then a no-op.</summary>
public static class ObjectSwitch
{
    public static void SetActiveIfExists(this GameObject? go, bool active)
    {
        if (go.Exists()) go.SetActive(active);
    }
}
