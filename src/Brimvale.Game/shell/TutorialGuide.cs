using Brimvale.Engine;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// The first-run tutorial: a set of pages showing the controls. The right arrow (D, d-pad right)
/// goes one page forward and the left arrow (A, d-pad left) one back; Return, Space and pad A press
/// the focused button, which is Next after every page turn, so they go forward too. Next on the last
/// page continues to the main menu; Back is hidden on the first page.
/// </summary>
public sealed class TutorialGuide : Component
{
    public GameObject?[] pages = [];
    public int page;
    public GameObject? backButton;
    public Button? nextButton;

    private bool refocus;

    protected override void Start() => ShowPage(0);

    protected override void Update()
    {
        var input = World.Input;
        if (World.GetSystem<UiEventSystem>().IsEditingText) return;
        if (input.GetKeyDown("RightArrow") || input.GetKeyDown("D") || input.GetKeyDown("DpadRight")) { NextPage(); refocus = true; }
        else if (input.GetKeyDown("LeftArrow") || input.GetKeyDown("A") || input.GetKeyDown("DpadLeft")) { PreviousPage(); refocus = true; }
    }

    // The arrows turn pages here; the focus goes back to Next whatever the navigator made of them.
    protected override void LateUpdate()
    {
        if (!refocus) return;
        refocus = false;
        if (nextButton.Exists() && nextButton.IsInteractable()) World.GetSystem<UiEventSystem>().CurrentSelected = nextButton.GameObject;
    }

    public void NextPage()
    {
        if (page + 1 < pages.Length) ShowPage(page + 1);
        else Continue();
    }

    public void PreviousPage()
    {
        if (page > 0) ShowPage(page - 1);
    }

    public void Continue() => World.Scenes.LoadSceneAsync(SceneNames.MainMenu);

    private void ShowPage(int index)
    {
        page = index;
        for (int i = 0; i < pages.Length; i++)
            pages[i].SetActiveIfExists(i == index);
        backButton.SetActiveIfExists(index > 0);
        if (nextButton.Exists() && World.GetSystem<UiEventSystem>().CurrentSelected is { } sel && sel == backButton)
            World.GetSystem<UiEventSystem>().CurrentSelected = nextButton.GameObject;
    }
}
