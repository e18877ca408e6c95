namespace Brimvale.Game;

/// <summary>
/// The walk through an ordered list of quest givers that the sequence and the multi-condition
/// giver share: skip the cleared ones, and move on after a hand-in, staying on the last.
/// </summary>
internal static class QuestSequence
{
    /// <summary>From <paramref name="step"/>, skips every giver whose quest is cleared; stays on the last.</summary>
    public static int FirstOpen(QuestClientEV?[] givers, int step, GameObject? player)
    {
        var log = player.Exists() ? player.GetComponent<QuestStatC>() : null;
        if (givers.Length == 0) return 0;
        step = Math.Clamp(step, 0, givers.Length - 1);
        while (step < givers.Length)
        {
            var giver = givers[step];
            if (giver is null || !QuestClientEV.IsCleared(log, giver.Data, giver.questId)) return step;
            step++;
        }
        return givers.Length - 1;
    }

    public static void Enter(QuestClientEV?[] givers, int step, bool inside)
    {
        if ((uint)step >= (uint)givers.Length || givers[step] is not { } giver) return;
        giver.s = 0;
        giver.enter = inside;
    }

    /// <summary>Talks to the current giver; after a hand-in the next one becomes current. Returns the new step.</summary>
    public static int Talk(QuestClientEV?[] givers, int step, GameObject? player)
    {
        if ((uint)step >= (uint)givers.Length || givers[step] is not { } giver) return step;
        if (!giver.ActivateQuest(player)) return step;
        giver.enter = false;
        step++;
        if (step < givers.Length) Enter(givers, step, true);
        else step = givers.Length - 1;
        return step;
    }
}
