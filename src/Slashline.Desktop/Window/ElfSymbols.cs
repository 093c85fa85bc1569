using System.Text;

namespace Slashline.Desktop.Window;

/// <summary>
/// Reads the full symbol table (.symtab, local symbols included) of an ELF64 shared library, so that
/// functions the library links in statically but does not export can be found by name. Returns
/// offsets from the library's load base; an unreadable or stripped file gives an empty table.
/// </summary>
internal static class ElfSymbols
{
    private const uint SymTab = 2;

    public static Dictionary<string, ulong> Read(string path, IReadOnlyCollection<string> wanted)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (IOException) { return found; }
        catch (UnauthorizedAccessException) { return found; }
        // ELF64, little-endian only: the libraries this host loads on linux-x64.
        if (file.Length < 64 || file[0] != 0x7f || file[1] != 'E' || file[2] != 'L' || file[3] != 'F' || file[4] != 2 || file[5] != 1)
            return found;

        var span = file.AsSpan();
        ulong shoff = U64(span, 0x28);
        int shentsize = U16(span, 0x3A), shnum = U16(span, 0x3C);
        if (shoff == 0 || shentsize < 64 || shoff + (ulong)(shnum * shentsize) > (ulong)file.Length) return found;

        for (int s = 0; s < shnum; s++)
        {
            int sh = (int)shoff + s * shentsize;
            if (U32(span, sh + 4) != SymTab) continue;
            ulong off = U64(span, sh + 0x18), size = U64(span, sh + 0x20), entsize = U64(span, sh + 0x38);
            int link = (int)U32(span, sh + 0x28);
            if (entsize < 24 || link >= shnum || off + size > (ulong)file.Length) continue;
            int str = (int)shoff + link * shentsize;
            ulong strOff = U64(span, str + 0x18), strSize = U64(span, str + 0x20);
            if (strOff + strSize > (ulong)file.Length) continue;
            var strings = span.Slice((int)strOff, (int)strSize);

            for (ulong e = off; e + entsize <= off + size; e += entsize)
            {
                uint name = U32(span, (int)e);
                byte type = (byte)(span[(int)e + 4] & 0xf);
                ulong value = U64(span, (int)e + 8);
                if (type != 2 || value == 0 || name >= strings.Length) continue; // functions only
                var rest = strings[(int)name..];
                int end = rest.IndexOf((byte)0);
                if (end <= 0) continue;
                string n = Encoding.ASCII.GetString(rest[..end]);
                if (wanted.Contains(n)) found[n] = value;
            }
        }
        return found;
    }

    private static ushort U16(ReadOnlySpan<byte> b, int at) => BitConverter.ToUInt16(b[at..]);
    private static uint U32(ReadOnlySpan<byte> b, int at) => BitConverter.ToUInt32(b[at..]);
    private static ulong U64(ReadOnlySpan<byte> b, int at) => BitConverter.ToUInt64(b[at..]);
}
