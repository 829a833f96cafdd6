using Lorestone.Engine.Content;

namespace Lorestone.Engine.Skeleton;

/// <summary>Registers skeleton files with the content loader, so a field of type <see cref="SkeletonData"/> can name one and the content check reads them.</summary>
public static class SkeletonContent
{
    /// <summary>The ending of skeleton files.</summary>
    public const string Extension = ".skeleton";

    /// <summary>Registers <c>.skeleton</c> (again replaces).</summary>
    public static void Register() => AssetLoaders.Register(Extension, Load);

    private static Core.Asset Load(AssetRequest request)
    {
        if (request.SubName is not null) throw new AssetFormatException($"'{request.Path}' has no parts ('#{request.SubName}')");
        var problems = new List<(int Line, string Message)>();
        var data = SkeletonFormat.Parse(request.ReadAllText(), request.Path, problems);
        if (data is not null)
        {
            data.SourcePath = request.Path;
            return data;
        }
        var errors = new List<ContentError>();
        foreach (var (line, message) in problems) errors.Add(new ContentError(request.Path, line, 0, "", message));
        throw new ContentException(errors);
    }
}
