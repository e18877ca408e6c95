using Brimvale.Engine;

namespace Brimvale.Game;

/// <summary>
/// Which body of water tints the view (World.Shared&lt;UnderwaterView&gt;()). Every water offers its
/// claim each frame (the camera is under its surface, and more strongly so when the player is in
/// it too); the strongest claim wins, so two lakes never undo each other's fog. When the first
/// water takes the view the level's own fog and light are kept, and they come back when no water
/// claims it any more.
/// </summary>
public sealed class UnderwaterView
{
    /// <summary>No claim: the camera is above this water or outside it.</summary>
    public const int None = 0;
    /// <summary>The camera is under this water's surface.</summary>
    public const int CameraUnder = 1;
    /// <summary>The camera is under this water's surface and the player is in it.</summary>
    public const int PlayerInside = 2;

    /// <summary>The water whose look is applied now.</summary>
    public UnderwaterC? Owner { get; private set; }

    private int offerFrame = -1;
    private int resolvedFrame = -1;
    private UnderwaterC? best;
    private int bestRank;
    private float bestLevel;

    // The look found when the first water took the view.
    private bool savedFog;
    private Color savedFogColor;
    private float savedFogDensity;
    private Light? savedLight;
    private Color savedLightColor;
    private float savedLightIntensity;

    /// <summary>
    /// A water's claim for this frame. On equal claims the lower surface wins: it is the nearest one
    /// above the camera, the water actually around it (a pool inside a wider lake's reach).
    /// </summary>
    public void Offer(UnderwaterC water, int rank, int frame)
    {
        if (offerFrame != frame)
        {
            offerFrame = frame;
            best = null;
            bestRank = None;
        }
        if (rank <= None) return;
        float level = water.WaterLevel;
        if (rank > bestRank || (rank == bestRank && level < bestLevel))
        {
            best = water;
            bestRank = rank;
            bestLevel = level;
        }
    }

    /// <summary>Applies this frame's winner (once a frame, whoever asks first after the offers).</summary>
    public void Resolve(GameWorld world, int frame)
    {
        if (resolvedFrame == frame) return;
        resolvedFrame = frame;
        var winner = offerFrame == frame ? best : null;
        if (winner is not null && !winner.Exists()) winner = null;
        if (winner != Owner)
        {
            if (winner is null) Restore(world);
            else TakeOver(world, winner);
        }
        if (Owner is not null) Owner.ApplyUnderwaterLook(world.Shared<RenderSettings>());
    }

    /// <summary>A water going away (switched off, destroyed) gives the view back at once.</summary>
    public void Leave(GameWorld world, UnderwaterC water)
    {
        if (Owner == water) Restore(world);
    }

    private void TakeOver(GameWorld world, UnderwaterC water)
    {
        var settings = world.Shared<RenderSettings>();
        if (Owner is null)
        {
            savedFog = settings.fog;
            savedFogColor = settings.fogColor;
            savedFogDensity = settings.fogDensity;
            water.RememberLevelLook(settings);
        }
        else water.RememberLevelLook(savedFog, savedFogColor, savedFogDensity);
        var light = water.MainLight;
        if (light != savedLight)
        {
            RestoreLight();
            savedLight = light;
            if (light is not null)
            {
                savedLightColor = light.color;
                savedLightIntensity = light.intensity;
                water.RememberLevelLight(savedLightColor, savedLightIntensity);
            }
        }
        Owner = water;
    }

    private void Restore(GameWorld world)
    {
        if (Owner is null) return;
        var settings = world.Shared<RenderSettings>();
        settings.fog = savedFog;
        settings.fogColor = savedFogColor;
        settings.fogDensity = savedFogDensity;
        RestoreLight();
        savedLight = null;
        Owner = null;
    }

    private void RestoreLight()
    {
        if (savedLight is null || !savedLight.Exists()) return;
        savedLight.color = savedLightColor;
        savedLight.intensity = savedLightIntensity;
    }
}
