namespace Kalder.Tests.Sdk;

/// <summary>Every language the game has texts in, as theory data.</summary>
public static class TextLanguageData
{
    public static IEnumerable<string> Codes => TextLanguages.ALL.Select(l => l.code);

    public static TheoryData<string> All()
    {
        var data = new TheoryData<string>();
        foreach (var code in Codes) data.Add(code);
        return data;
    }
}
