using System.Text.Json;

namespace Velmora.Game.World;

// Reading a file for the route editor: whatever can be read, with every fault, and never a throw
// for what the file holds.
public static partial class LevelFile
{
    /// <summary>The data of a route file as far as it reads, and its format faults (with their lines).
    /// A fault leaves the stand-in value the reader uses; a file that is no JSON at all (or too
    /// large to read) gives an empty route.</summary>
    public static LevelData ReadForEditing(string fileName, string json, out List<LevelFault> faults)
    {
        faults = new List<LevelFault>();
        var data = new LevelData { File = fileName, IsCustom = true, Level = 1 };
        if (json.Length > MaxFileBytes)
        {
            faults.Add(new LevelFault(fileName, null, $"the file is over {MaxFileBytes / 1024} KB; a level file may be {MaxFileBytes / 1024} KB at most"));
            return data;
        }
        try
        {
            return ReadData(fileName, json, custom: true);
        }
        catch (LevelFileException refused)
        {
            faults.AddRange(refused.Faults);
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = MaxDepth });
        }
        catch (JsonException)
        {
            return data;
        }
        using (doc)
        {
            var ignored = new List<LevelFault>();
            var read = new LevelData { File = fileName, IsCustom = true };
            ReadRoot(new LevelField(ignored, fileName, "", doc.RootElement), read, custom: true);
            if (read.Level == 0) read.Level = 1;
            return read;
        }
    }
}
