using System.Globalization;
using System.Text;

namespace Vesk.Content.Packs;

/// <summary>
/// The download catalogue: the version on the first line, then "pack,group,version,size[,sha256]" per pack
/// (the digest of the stored file, when known), lines separated by LF with none after the last, so that a
/// reader splitting at line breaks sees no empty line.
/// </summary>
internal static class Catalog
{
    public static string Text(string version, IEnumerable<PackInfo> packs)
    {
        if (version.Contains(',')
            || version.Contains('\n')) throw new ArgumentException($"[Content] catalogue version '{version}' may not hold commas or line breaks");
        var sb = new StringBuilder();
        sb.Append(version);
        foreach (var p in packs)
        {
            foreach (var field in new[] { p.Name, p.Group, p.Version })
                if (field.Length == 0 || field.IndexOfAny(new[] { ',', '\n', '\r', '/', '\\' }) >= 0 || field is "." or "..")
                    throw new ArgumentException($"[Content] catalogue field '{field}' of pack {p.Name} is not a plain name");
            sb.Append('\n').Append(p.Name).Append(',').Append(p.Group).Append(',').Append(p.Version).Append(',')
              .Append(p.Size.ToString(CultureInfo.InvariantCulture));
            if (p.Sha256.Length > 0) sb.Append(',').Append(p.Sha256);
        }
        return sb.ToString();
    }
}
