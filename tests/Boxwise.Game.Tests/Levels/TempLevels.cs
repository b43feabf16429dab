namespace Boxwise.Game.Tests.Levels;

/// <summary>A folder of level files made for one test, removed afterwards.</summary>
public sealed class TempLevels : IDisposable
{
    public TempLevels()
    {
        Directory = Path.Combine(Path.GetTempPath(), "boxwise-levels-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
    }

    public string Directory { get; }

    public string Write(string name, string text)
    {
        var path = Path.Combine(Directory, name);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose()
    {
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    /// <summary>Two blocks, the second in the way of the first: solved by "b +y", "a +y".</summary>
    public const string TwoBlocks = """
        {
          "blocks": [
            { "id": "a", "position": [0, 0, 0], "arrows": "+x" },
            { "id": "b", "position": [2, 0, 0], "arrows": "+y" },
          ],
          "solution": ["b -z", "a +y"],
        }
        """;
}
