namespace Vesk.Content.Art;

/// <summary>Short texts written on storyboards and scripts (Data/script_text.tsv), by use.</summary>
internal static class ScriptText
{
    public static string[] For(string use) => EmbeddedData.ReadTable("script_text.tsv").Where(r => r[0] == use).Select(r => r[1]).ToArray();
}
