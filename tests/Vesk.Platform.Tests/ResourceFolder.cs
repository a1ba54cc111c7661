/*
 * Gives a test its own resource root under the temp folder, filled through chained calls and
 * deleted on dispose.
 */
namespace Vesk.Platform.Tests;

/// <summary>A throw-away resource folder with scene and template files written by a test.</summary>
public sealed class ResourceFolder : IDisposable
{
    /// <summary>
    /// The order of the names sets the build index, so the first one is what Boot(0) loads.
    /// </summary>
    public ResourceFolder(params string[] sceneNames)
    {
        Root = Path.Combine(Path.GetTempPath(), "vesk-res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Scenes"));
        File.WriteAllLines(Path.Combine(Root, "Scenes", "build.txt"), sceneNames);
    }

    public string Root { get; }

    public ResourceFolder Write(string relativePath, string text)
    {
        var file = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    public ResourceFolder Scene(string name, string yaml) => Write(Path.Combine("Scenes", name + ".yaml"), yaml);

    public void Dispose()
    {
        // A failed delete must not fail the test.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
