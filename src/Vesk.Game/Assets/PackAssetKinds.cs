using System.Text;
using Vesk.Platform;
using Vesk.Platform.Animation;
using Vesk.Platform.Audio;
using Vesk.Platform.Data;
using Vesk.Platform.Models;
using Vesk.Platform.Packs;

namespace Vesk.Common.AssetManagement;

/// <summary>
/// The kinds of asset the game asks packs for, each with the pack entry kind it is stored as and
/// how its bytes become the object: pictures, sounds, texts, raw bytes and models, templates,
/// animator controllers and the master tables.
/// </summary>
public static class PackAssetKinds
{
    private sealed record Kind(AssetKind Entry, Func<string, string, byte[], object?> Decode);

    private static readonly Dictionary<Type, Kind> kinds = new();

    static PackAssetKinds()
    {
        Register(AssetKind.Sprite, (name, _, bytes) => ImageDecoder.DecodeBitmap(name, bytes));
        Register(AssetKind.Sound, (name, ext, bytes) => AudioClip.FromFile(name, ext, bytes));
        Register(AssetKind.Text, (_, _, bytes) => Utf8(bytes));
        Register(AssetKind.Bytes, (_, _, bytes) => bytes);
        Register(AssetKind.Model, (name, _, bytes) => new PackModel(name, bytes));
        Register(AssetKind.Model, (name, _, bytes) => ModelData.Parse(name, bytes));
        Register(AssetKind.Text, (name, _, bytes) => SceneFileReader.ReadTemplate(Utf8(bytes), name));
        Register(AssetKind.Text, (name, _, bytes) => AnimatorController.Parse(Utf8(bytes), name));
        Register(AssetKind.Text, (_, _, bytes) => Table<MasterItemData>(bytes));
        Register(AssetKind.Text, (_, _, bytes) => Table<MasterMotionData>(bytes));
    }

    /// <summary>Makes <typeparamref name="T"/> loadable from packs; <paramref name="decode"/>
    /// gets the asset name, the entry's extension and its bytes.</summary>
    public static void Register<T>(AssetKind entry, Func<string, string, byte[], T?> decode) where T : class
    {
        lock (kinds) kinds[typeof(T)] = new Kind(entry, (n, e, b) => decode(n, e, b));
    }

    internal static AssetKind? EntryKindOf(Type type)
    {
        lock (kinds) return kinds.TryGetValue(type, out var k) ? k.Entry : null;
    }

    internal static T? Decode<T>(string name, string extension, byte[] bytes) where T : class
    {
        Kind? kind;
        lock (kinds) kinds.TryGetValue(typeof(T), out kind);
        return kind?.Decode(name, extension, bytes) as T;
    }

    private static string Utf8(byte[] bytes) => Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');

    private static T Table<T>(byte[] bytes) where T : TSVScriptableObject, new()
    {
        var table = new T();
        table.Load(Utf8(bytes));
        return table;
    }
}

/// <summary>A 3D model from a pack: its glTF binary file.</summary>
public sealed record PackModel(string Name, byte[] Glb);
