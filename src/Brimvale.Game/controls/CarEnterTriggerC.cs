using Brimvale.Engine.Physics;

namespace Brimvale.Game;

/// <summary>
/// The entry of a vehicle: standing in its volume offers "Drive" on the action prompt; taking it
/// hides the player, makes the vehicle the level controller's current one, shows the vehicle's
/// controls and hands the camera to the vehicle. The controller's ExitPlayer leaves it again.
/// </summary>
public sealed class CarEnterTriggerC : Component
{
    public const string EnterMessage = "EnterCar", EnterLabel = "Drive";

    /// <summary>The vehicle this entry belongs to (with a <see cref="CarDriveC"/>).</summary>
    public GameObject? car;
    public GamePlayHandler? Gphandler;

    private GameObject? player;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(StatusC.PlayerTag)) return;
        player = other.GameObject;
        other.GameObject.GetComponent<AttackTriggerC>()?.GetActivator(GameObject, EnterMessage, EnterLabel);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(StatusC.PlayerTag)) return;
        other.GameObject.GetComponent<AttackTriggerC>()?.RemoveActivator(GameObject);
    }

    public void EnterCar()
    {
        Gphandler ??= World.FindObjectOfType<GamePlayHandler>();
        var drive = car.Exists() ? car.GetComponent<CarDriveC>() : null;
        if (Gphandler is null || drive is null || !player.Exists())
        {
            Log.Warning($"{GameObject.Path}: a vehicle entry needs its car, a level controller and the player");
            return;
        }
        var attack = player.GetComponent<AttackTriggerC>();
        attack?.RemoveActivator(GameObject);
        var store = World.Shared<GlobalConditions>();
        if (store.freezeAll || store.freezePlayer || Time.TimeScale == 0f) return;
        Gphandler.PlayerObj = player;
        Gphandler.PlayerCarCurent = car;
        if (car!.GetComponent<Rigidbody>() is { } body) body.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        Gphandler.PlayerCanvas.SetActiveIfExists(false);
        Gphandler.CarCanvas.SetActiveIfExists(true);
        Gphandler.FindCameraObj();
        var cam = Gphandler.PlayerCamera.Exists() ? Gphandler.PlayerCamera!.GetComponent<ARPGcameraC>() : null;
        if (cam is not null) cam.target = car.Transform;
        foreach (var entry in Gphandler.AllCarEnterTrigger) entry.SetActiveIfExists(false);
        player.SetActive(false);
        drive.driving = true;
    }
}
