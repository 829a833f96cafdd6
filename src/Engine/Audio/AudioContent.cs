using Lorestone.Engine.Content;

namespace Lorestone.Engine.Audio;

/// <summary>Registers bank files with the content loader, so a field of type <see cref="AudioBank"/> can name one and the content check reads them.</summary>
public static class AudioContent
{
    /// <summary>The ending of bank files.</summary>
    public const string Extension = ".bank.yaml";

    /// <summary>Registers <c>.bank.yaml</c> (again replaces).</summary>
    public static void Register() => AssetLoaders.Register(Extension, Load);

    /// <summary>The folder banks are read from: audio/ in the game's content folder.</summary>
    public static string? FindBankFolder()
    {
        string? root = ContentLoader.FindRoot();
        if (root is not null && Directory.Exists(Path.Combine(root, "audio"))) return Path.Combine(root, "audio");
        return AudioContentFolder.Find();
    }

    private static Core.Asset Load(AssetRequest request)
    {
        if (request.SubName is not null) throw new AssetFormatException($"'{request.Path}' has no parts ('#{request.SubName}')");
        string name = Path.GetFileName(request.Path)[..^Extension.Length];
        var parser = new AudioBankParser(name, request.Path, Path.GetDirectoryName(request.FullPath));
        var bank = parser.Parse(request.ReadAllText());
        if (bank is not null && parser.Problems.Count == 0) return bank;
        var errors = new List<ContentError>();
        foreach (var (line, column, message) in parser.Problems) errors.Add(new ContentError(request.Path, line, column, "", message));
        if (errors.Count == 0) errors.Add(new ContentError(request.Path, 0, 0, "", "could not be loaded"));
        throw new ContentException(errors);
    }
}
