using System.Text.Json;

namespace Kalder.Engine.Services;

/// <summary>How files that people edit by hand are read: comments and trailing commas are accepted.</summary>
public static class LenientJson
{
    public static readonly JsonReaderOptions READER_OPTIONS = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static readonly JsonDocumentOptions DOCUMENT_OPTIONS = new()
    {
        CommentHandling = READER_OPTIONS.CommentHandling,
        AllowTrailingCommas = READER_OPTIONS.AllowTrailingCommas,
    };
}
