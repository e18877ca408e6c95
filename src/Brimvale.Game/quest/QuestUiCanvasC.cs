using System.Globalization;
using Brimvale.Engine.Input;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// The canvas quest window (Q, pad back): a row per accepted quest with its title, its description
/// and progress, and a cancel button, a page of rows at a time. The rows read the player's
/// <see cref="QuestStatC"/>; rows past the accepted quests show nothing.
/// </summary>
public sealed class QuestUiCanvasC : Component
{
    public Text?[] questName = new Text?[5];
    public Text?[] questDescription = new Text?[5];
    public GameObject?[] cancelButton = new GameObject?[5];
    public GameObject? player;
    public GameObject? database;
    public QuestDataC? db;
    public Text? pageText;
    public GameObject? pagePanel;
    public int maxPage = 1;
    public int page;
    public int cPage;
    public int questLength = 5;

    /// <summary>Optional backgrounds of the rows, shown with their rows.</summary>
    public GameObject?[] rowFrames = [];

    /// <summary>Optional note shown while the log holds no quest.</summary>
    public GameObject? emptyNote;

    private int Rows => questName.Length;

    private QuestStatC? QuestLog => player.Exists() ? player.GetComponent<QuestStatC>() : null;

    public void ResetPage()
    {
        page = 0;
        cPage = 0;
        if (pageText is not null) pageText.text = "1";
        SetMaxPage();
        UpdateQuestDetails();
    }

    public void SetMaxPage()
    {
        if (database.Exists()) db = database.GetComponent<QuestDataC>();
        if (!player.Exists() && World.Shared<GlobalConditions>().mainPlayer is { } main && main.Exists()) player = main;
        var quests = QuestLog;
        if (quests is not null)
        {
            db ??= quests.Data;
            questLength = quests.questSlot.Count(id => id > 0);
        }
        maxPage = Rows <= 0 ? 0 : questLength / Rows + (questLength % Rows != 0 ? 1 : 0);
        if (pagePanel.Exists()) pagePanel.SetActive(maxPage > 1);
    }

    /// <summary>
    /// Fills the rows of the current page. A row is shown only for an occupied slot that the log
    /// has; an empty or missing one gets empty texts and hides its description and cancel button.
    /// </summary>
    public void UpdateQuestDetails()
    {
        var quests = QuestLog;
        if (quests is null) return;
        var slots = quests.questSlot;
        for (int r = 0; r < Rows; r++)
        {
            int s = r + cPage;
            int id = s < slots.Length ? slots[s] : 0;
            var q = id > 0 ? db?.Get(id) : null;
            bool shown = s < questLength && s < slots.Length && id > 0;
            if (questName[r] is { } title) title.text = shown && q is not null ? q.questName : "";
            if (r < questDescription.Length && questDescription[r] is { } text)
            {
                text.text = shown && q is not null
                    ? q.description + " (" + quests.ProgressOf(id).ToString(CultureInfo.InvariantCulture) + " / " + q.finishProgress.ToString(CultureInfo.InvariantCulture) + ")"
                    : "";
                text.GameObject.SetActive(shown);
            }
            if (r < cancelButton.Length && cancelButton[r].Exists()) cancelButton[r]!.SetActive(shown);
            if (r < rowFrames.Length && rowFrames[r].Exists()) rowFrames[r]!.SetActive(shown);
        }
        if (emptyNote.Exists()) emptyNote.SetActive(quests.questSlot.All(id => id <= 0));
    }

    public void CancelQuest(int qid)
    {
        var quests = QuestLog;
        if (quests is null || qid < 0) return;
        int s = qid + cPage;
        if (s >= quests.questSlot.Length || quests.questSlot[s] <= 0) return;
        quests.Cancel(s);
        UpdateQuestDetails();
        // The focus leaves a cancel button that just hid for the next row's.
        var events = World.GetSystem<UiEventSystem>();
        if (events.CurrentSelected is { } sel && !sel.ActiveInHierarchy) events.CurrentSelected = null;
    }

    public void NextPage()
    {
        if (page < maxPage - 1)
        {
            page++;
            cPage = page * Rows;
        }
        ShowPageNumber();
    }

    public void PreviousPage()
    {
        if (page > 0)
        {
            page--;
            cPage = page * Rows;
        }
        ShowPageNumber();
    }

    private void ShowPageNumber()
    {
        if (pageText is not null) pageText.text = (page + 1).ToString(CultureInfo.InvariantCulture);
        UpdateQuestDetails();
    }

    public void CloseMenu()
    {
        if (player.Exists() && player.GetComponent<UiMasterC>() is { } master)
        {
            master.CloseWindow(GameObject);
            return;
        }
        Time.TimeScale = 1f;
        World.Input.CursorLock = CursorLockMode.Locked;
        World.Input.CursorVisible = false;
        GameObject.SetActive(false);
    }
}
