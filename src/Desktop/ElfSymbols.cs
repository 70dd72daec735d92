using System.Buffers.Binary;
using System.Text;

namespace Marbleton.Desktop;

/// <summary>
/// Reads the addresses of named symbols from a 64-bit little-endian ELF file's full symbol table
/// (.symtab), which names the functions a shared library contains but does not export.
/// </summary>
public static class ElfSymbols
{
    const int SymtabType = 2;

    /// <summary>The value (offset from the load base) of each name found; names not there are left out; a file that is no such ELF, or carries no symbol table, gives none.</summary>
    public static Dictionary<string, ulong> Find(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        byte[] f;
        try { f = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return found; }
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1) return found;
        var wanted = new HashSet<string>(names);
        try
        {
            var shoff = (long)U64(f, 0x28);
            int shentsize = U16(f, 0x3A), shnum = U16(f, 0x3C);
            for (var i = 0; i < shnum; i++)
            {
                var sh = checked((int)(shoff + (long)i * shentsize));
                if (U32(f, sh + 4) != SymtabType) continue;
                var symOff = checked((int)U64(f, sh + 0x18));
                var symSize = checked((int)U64(f, sh + 0x20));
                var entSize = (int)U64(f, sh + 0x38);
                var strSh = checked((int)(shoff + (long)U32(f, sh + 0x28) * shentsize));
                var strOff = checked((int)U64(f, strSh + 0x18));
                if (entSize < 24) return found;
                for (var s = symOff; s + entSize <= symOff + symSize; s += entSize)
                {
                    var name = Name(f, strOff + (int)U32(f, s));
                    if (name is null || !wanted.Contains(name)) continue;
                    var value = U64(f, s + 8);
                    if (value != 0) found[name] = value;
                }
            }
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or OverflowException or IndexOutOfRangeException)
        {
            found.Clear(); // a damaged table is no table
        }
        return found;
    }

    static string? Name(byte[] f, int at)
    {
        if (at < 0 || at >= f.Length) return null;
        var end = Array.IndexOf(f, (byte)0, at);
        return end < 0 ? null : Encoding.ASCII.GetString(f, at, end - at);
    }

    static ushort U16(byte[] f, int at) => BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(at, 2));
    static uint U32(byte[] f, int at) => BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan(at, 4));
    static ulong U64(byte[] f, int at) => BinaryPrimitives.ReadUInt64LittleEndian(f.AsSpan(at, 8));
}
