using Brimvale.Engine;

namespace Brimvale.Game;

/// <summary>
/// The first-run tutorial: a set of pages showing the controls. Next and Back page through them;
/// the last page's button (or Return on any page) continues to the main menu.
/// </summary>
public sealed class TutorialGuide : Component
{
    public GameObject?[] pages = [];
    public int page;

    protected override void Start() => ShowPage(0);

    protected override void Update()
    {
        if (World.Input.GetKeyDown("Return")) Continue();
        else if (World.Input.GetKeyDown("RightArrow")) NextPage();
        else if (World.Input.GetKeyDown("LeftArrow")) PreviousPage();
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
    }
}
