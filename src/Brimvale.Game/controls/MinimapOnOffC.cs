namespace Brimvale.Game;

/// <summary>On the minimap object (tagged "Minimap"): the key M (d-pad left on a pad) shows and hides the minimap camera.</summary>
public sealed class MinimapOnOffC : Component
{
    public GameObject? minimapCam;
    /// <summary>The key that toggles the minimap.</summary>
    public string toggleKey = "M";

    protected override void Update()
    {
        if (World.Input.GetKeyDown(toggleKey) && minimapCam.Exists()) OnOffCamera();
    }

    /// <summary>Also the on-screen minimap button's call.</summary>
    public void OnOffCamera()
    {
        if (!minimapCam.Exists()) return;
        minimapCam.SetActive(!minimapCam.ActiveSelf);
    }
}
