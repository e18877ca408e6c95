namespace Brimvale.Engine.Content;

/// <summary>
/// A component whose content settings can be wrong in ways no single field shows (a companion it
/// needs beside it, two settings that exclude each other). When a scene or template is built the
/// content check asks it, so the mistake is an error at load instead of a silent fault in play.
/// </summary>
public interface IContentChecked
{
    /// <summary>Adds one (field, problem) pair for each way the component as set up cannot work.</summary>
    void CheckContent(List<(string Field, string Problem)> problems);
}
