#!/usr/bin/env python3
"""Signs a macOS app bundle ad hoc, as a whole, without Apple's tools.

    python3 tools/sign-macos-bundle.py artifacts/package/osx-arm64/Pastimes.app
    python3 tools/sign-macos-bundle.py Pastimes.app --minimum-macos           # prints 15.0
    python3 tools/sign-macos-bundle.py Pastimes.app --universal-program arm64 x86_64

Does what `codesign --sign - Pastimes.app` does to the bundle tools/package.sh makes:

- code in Contents/MacOS keeps its own signature (Microsoft signs the .NET runtime's), except
  what only the linker signed (raylib), which gets an ad hoc signature of its own;
- Contents/_CodeSignature/CodeResources seals every other file: a plain file by its SHA-1 and
  SHA-256, a library by the hash of its code directory;
- the main program is signed ad hoc under the bundle's identifier, its code directory holding the
  hashes of Info.plist and CodeResources, so that a change to any file in the bundle shows.

Each signature is written where the linker left one, at the end of __LINKEDIT (which grows when
the new signature needs more room); code the linker left unsigned (raylib for Intel) gets a
signature command of its own, in the room the linker leaves after the load commands. A universal
program is signed slice by slice. Code may sit in folders of MacOS/ (a universal bundle keeps each
architecture's runtime in one). Standard library only; the same bundle always gets the same bytes.
"""

import argparse
import hashlib
import os
import plistlib
import struct
import sys

MH_MAGIC_64 = 0xFEEDFACF
FAT_MAGIC = 0xCAFEBABE
FAT_ALIGN = 14  # each slice on a 16 KiB boundary, as lipo puts arm64 ones
MH_EXECUTE = 2
LC_SEGMENT_64 = 0x19
LC_CODE_SIGNATURE = 0x1D
LC_VERSION_MIN_MACOSX = 0x24
LC_BUILD_VERSION = 0x32

SUPERBLOB = 0xFADE0CC0
CODE_DIRECTORY = 0xFADE0C02
REQUIREMENTS = 0xFADE0C01
BLOB_WRAPPER = 0xFADE0B01

SLOT_CODE_DIRECTORY = 0
SLOT_INFO_PLIST = 1
SLOT_REQUIREMENTS = 2
SLOT_RESOURCES = 3
SLOT_SIGNATURE = 0x10000

CS_ADHOC = 0x2
CS_LINKER_SIGNED = 0x20000
CS_EXECSEG_MAIN_BINARY = 0x1
HASH_SHA256 = 2
PAGE_SHIFT = 12  # the code directory hashes 4 KiB pages, whatever the VM page size
SEGMENT_ALIGN = 0x4000  # arm64's VM page

# The code directory's fixed part for version 0x20400 (with the executable-segment fields).
CD_VERSION = 0x20400
CD_HEADER = struct.Struct(">9I4B4I4Q")

# An empty requirement set: an ad hoc signature's designated requirement is its own cdhash.
EMPTY_REQUIREMENTS = struct.pack(">3I", REQUIREMENTS, 12, 0)
# An empty CMS wrapper, as codesign writes for ad hoc signatures.
EMPTY_SIGNATURE = struct.pack(">2I", BLOB_WRAPPER, 8)

# codesign's default rules for an app bundle, in both versions of the seal.
RULES = {
    "^Resources/": True,
    "^Resources/.*\\.lproj/": {"optional": True, "weight": 1000.0},
    "^Resources/.*\\.lproj/locversion.plist$": {"omit": True, "weight": 1100.0},
    "^Resources/Base\\.lproj/": {"weight": 1010.0},
    "^version.plist$": True,
}
RULES2 = {
    ".*\\.dSYM($|/)": {"weight": 11.0},
    "^(.*/)?\\.DS_Store$": {"omit": True, "weight": 2000.0},
    "^(Frameworks|SharedFrameworks|PlugIns|Plug-ins|XPCServices|Helpers|MacOS|Library/(Automator|Spotlight|LoginItems))/": {
        "nested": True,
        "weight": 10.0,
    },
    "^.*": True,
    "^Info\\.plist$": {"omit": True, "weight": 20.0},
    "^PkgInfo$": {"omit": True, "weight": 20.0},
    "^Resources/": {"weight": 20.0},
    "^Resources/.*\\.lproj/": {"optional": True, "weight": 1000.0},
    "^Resources/.*\\.lproj/locversion.plist$": {"omit": True, "weight": 1100.0},
    "^Resources/Base\\.lproj/": {"weight": 1010.0},
    "^[^/]+$": {"nested": True, "weight": 10.0},
    "^embedded\\.provisionprofile$": {"weight": 20.0},
    "^version\\.plist$": {"weight": 20.0},
}


class Layout:
    """Where a thin 64-bit Mach-O keeps what signing touches."""

    def __init__(self, data):
        magic, _, _, self.filetype, ncmds = struct.unpack_from("<5I", data, 0)
        if magic != MH_MAGIC_64:
            raise ValueError("not a thin 64-bit Mach-O")
        self.text = self.linkedit = self.signature = None
        last_segment_end = 0
        offset = 32
        for _ in range(ncmds):
            cmd, size = struct.unpack_from("<2I", data, offset)
            if cmd == LC_SEGMENT_64:
                name = data[offset + 8 : offset + 24].rstrip(b"\0")
                vmaddr, vmsize, fileoff, filesize = struct.unpack_from("<4Q", data, offset + 24)
                segment = (offset, vmaddr, vmsize, fileoff, filesize)
                last_segment_end = max(last_segment_end, vmaddr + vmsize)
                if name == b"__TEXT":
                    self.text = segment
                elif name == b"__LINKEDIT":
                    self.linkedit = segment
            elif cmd == LC_CODE_SIGNATURE:
                self.signature = (offset,) + struct.unpack_from("<2I", data, offset + 8)
            offset += size

        if self.text is None or self.linkedit is None or self.signature is None:
            raise ValueError("no __TEXT, __LINKEDIT or code signature to replace")
        _, vmaddr, vmsize, fileoff, filesize = self.linkedit
        _, dataoff, datasize = self.signature
        # The signature must be the last thing in the file and __LINKEDIT the last segment, so both can grow.
        if dataoff + datasize != len(data) or fileoff + filesize != len(data) or vmaddr + vmsize != last_segment_end:
            raise ValueError("the code signature is not at the end of __LINKEDIT and the file")


def with_signature_command(data):
    """A thin Mach-O the linker left unsigned, with an empty LC_CODE_SIGNATURE at the end of __LINKEDIT."""
    magic, _, _, _, ncmds, sizeofcmds = struct.unpack_from("<6I", data, 0)
    if magic != MH_MAGIC_64:
        raise ValueError("not a thin 64-bit Mach-O")
    end = 32 + sizeofcmds
    if any(data[end : end + 16]) or end + 16 > first_section_offset(data):
        raise ValueError("no room after the load commands for a code signature command")
    out = bytearray(data)
    out.extend(bytes(-len(out) % 16))  # the signature starts on a 16-byte boundary
    struct.pack_into("<2I", out, 16, ncmds + 1, sizeofcmds + 16)
    struct.pack_into("<4I", out, end, LC_CODE_SIGNATURE, 16, len(out), 0)
    offset = 32
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<2I", out, offset)
        if cmd == LC_SEGMENT_64 and out[offset + 8 : offset + 24].rstrip(b"\0") == b"__LINKEDIT":
            fileoff = struct.unpack_from("<Q", out, offset + 40)[0]
            struct.pack_into("<Q", out, offset + 48, len(out) - fileoff)
        offset += size
    Layout(bytes(out))
    return bytes(out)


def first_section_offset(data):
    """Where the first section's bytes begin in the file: the load commands may grow up to there."""
    ncmds = struct.unpack_from("<I", data, 16)[0]
    first = len(data)
    offset = 32
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<2I", data, offset)
        if cmd == LC_SEGMENT_64:
            for section in range(struct.unpack_from("<I", data, offset + 64)[0]):
                start = struct.unpack_from("<I", data, offset + 72 + 80 * section + 48)[0]
                if start:
                    first = min(first, start)
        offset += size
    return first


def has_signature(data):
    magic, _, _, _, ncmds = struct.unpack_from("<5I", data, 0)
    offset = 32
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<2I", data, offset)
        if cmd == LC_CODE_SIGNATURE:
            return True
        offset += size
    return False


def slices(data):
    """A universal file's slices, each (cputype, cpusubtype, bytes)."""
    magic, count = struct.unpack_from(">2I", data, 0)
    if magic != FAT_MAGIC:
        raise ValueError("not a universal Mach-O")
    found = []
    for i in range(count):
        cputype, subtype, offset, size, _ = struct.unpack_from(">5I", data, 8 + 20 * i)
        found.append((cputype, subtype, data[offset : offset + size]))
    return found


def universal(parts):
    """A universal file of thin slices (cputype, cpusubtype, bytes), each on a 16 KiB boundary."""
    header = struct.pack(">2I", FAT_MAGIC, len(parts))
    offset = 1 << FAT_ALIGN
    body = b""
    for cputype, subtype, data in parts:
        header += struct.pack(">5I", cputype, subtype, offset, len(data), FAT_ALIGN)
        padded = data + bytes(-len(data) % (1 << FAT_ALIGN))
        body += padded
        offset += len(padded)
    return header + bytes((1 << FAT_ALIGN) - len(header)) + body


def blobs(data):
    """The signature's blobs by slot."""
    _, dataoff, _ = Layout(data).signature
    magic, _, count = struct.unpack_from(">3I", data, dataoff)
    if magic != SUPERBLOB:
        raise ValueError("the code signature is not a SuperBlob")
    found = {}
    for i in range(count):
        slot, offset = struct.unpack_from(">2I", data, dataoff + 12 + 8 * i)
        start = dataoff + offset
        _, length = struct.unpack_from(">2I", data, start)
        found[slot] = data[start : start + length]
    return found


def cdhash(code_directory):
    """What the system calls the code's hash: the code directory's SHA-256, cut to 20 bytes."""
    return hashlib.sha256(code_directory).digest()[:20]


def is_linker_signed(data):
    flags = struct.unpack_from(">I", blobs(data)[SLOT_CODE_DIRECTORY], 12)[0]
    return bool(flags & CS_LINKER_SIGNED)


def sign(data, identifier, special=None):
    """The Mach-O with a new ad hoc signature; special maps slots (1 Info.plist, 3 CodeResources) to their hashes."""
    special = dict(special or {})
    special[SLOT_REQUIREMENTS] = hashlib.sha256(EMPTY_REQUIREMENTS).digest()
    n_special = max(special)

    layout = Layout(data)
    signature_cmd, code_limit, _ = layout.signature
    if code_limit % 16:
        raise ValueError("the code signature does not start on a 16-byte boundary")
    n_code = (code_limit + (1 << PAGE_SHIFT) - 1) >> PAGE_SHIFT
    ident = identifier.encode() + b"\0"
    hash_offset = CD_HEADER.size + len(ident) + 32 * n_special
    cd_length = hash_offset + 32 * n_code
    index_length = 12 + 8 * 3
    total = index_length + cd_length + len(EMPTY_REQUIREMENTS) + len(EMPTY_SIGNATURE)
    room = (total + 15) // 16 * 16

    # The header is hashed with the rest of the first page, so the sizes change before any hashing.
    out = bytearray(data[:code_limit])
    struct.pack_into("<I", out, signature_cmd + 12, room)
    linkedit_cmd, _, vmsize, fileoff, _ = layout.linkedit
    filesize = code_limit + room - fileoff
    if filesize > vmsize:
        vmsize = (filesize + SEGMENT_ALIGN - 1) // SEGMENT_ALIGN * SEGMENT_ALIGN
    struct.pack_into("<Q", out, linkedit_cmd + 32, vmsize)
    struct.pack_into("<Q", out, linkedit_cmd + 48, filesize)

    _, _, _, text_fileoff, text_filesize = layout.text
    exec_flags = CS_EXECSEG_MAIN_BINARY if layout.filetype == MH_EXECUTE else 0
    header = CD_HEADER.pack(
        CODE_DIRECTORY, cd_length, CD_VERSION, CS_ADHOC,
        hash_offset, CD_HEADER.size, n_special, n_code, code_limit,
        32, HASH_SHA256, 0, PAGE_SHIFT,
        0, 0, 0, 0,  # spare, scatter, team (none), spare
        0,  # the 64-bit code limit, unused below 4 GiB
        text_fileoff, text_filesize, exec_flags,
    )
    slots = b"".join(special.get(slot, bytes(32)) for slot in range(n_special, 0, -1))
    pages = b"".join(
        hashlib.sha256(out[start : start + (1 << PAGE_SHIFT)]).digest() for start in range(0, code_limit, 1 << PAGE_SHIFT)
    )
    code_directory = header + ident + slots + pages

    superblob = struct.pack(">3I", SUPERBLOB, total, 3)
    offset = index_length
    for slot, blob in ((SLOT_CODE_DIRECTORY, code_directory), (SLOT_REQUIREMENTS, EMPTY_REQUIREMENTS), (SLOT_SIGNATURE, EMPTY_SIGNATURE)):
        superblob += struct.pack(">2I", slot, offset)
        offset += len(blob)
    superblob += code_directory + EMPTY_REQUIREMENTS + EMPTY_SIGNATURE
    return bytes(out) + superblob + bytes(room - total)


def is_macho(path):
    with open(path, "rb") as f:
        return f.read(4) == struct.pack("<I", MH_MAGIC_64)


def is_universal(path):
    with open(path, "rb") as f:
        return f.read(4) == struct.pack(">I", FAT_MAGIC)


def code_resources(contents, main_executable):
    """The seal of every file in Contents/ but the main program, Info.plist and the seal itself."""
    files, files2 = {}, {}
    for folder, subfolders, names in os.walk(contents):
        subfolders.sort()
        for name in sorted(names):
            path = os.path.join(folder, name)
            rel = os.path.relpath(path, contents).replace(os.sep, "/")
            if os.path.islink(path):
                raise ValueError(rel + ": links are not sealed here")
            if rel.startswith("_CodeSignature/") or rel in ("Info.plist", "PkgInfo", main_executable) or name == ".DS_Store":
                continue
            if rel.startswith("MacOS/") and is_macho(path):
                with open(path, "rb") as f:
                    digest = cdhash(blobs(f.read())[SLOT_CODE_DIRECTORY])
                files2[rel] = {"cdhash": digest, "requirement": 'cdhash H"%s"' % digest.hex()}
                continue
            with open(path, "rb") as f:
                data = f.read()
            sha1 = hashlib.sha1(data).digest()
            if rel.startswith("Resources/"):
                files[rel] = sha1
            files2[rel] = {"hash": sha1, "hash2": hashlib.sha256(data).digest()}
    seal = {"files": files, "files2": files2, "rules": RULES, "rules2": RULES2}
    return plistlib.dumps(seal, fmt=plistlib.FMT_XML, sort_keys=True)


def rewrite(path, data):
    mode = os.stat(path).st_mode
    with open(path, "wb") as f:
        f.write(data)
    os.chmod(path, mode)


def sign_bundle(bundle):
    contents = os.path.join(bundle, "Contents")
    with open(os.path.join(contents, "Info.plist"), "rb") as f:
        info_bytes = f.read()
    info = plistlib.loads(info_bytes)
    main_executable = "MacOS/" + info["CFBundleExecutable"]

    # Nested code first: the seal records each library's hash as it will ship.
    macos = os.path.join(contents, "MacOS")
    for folder, subfolders, names in os.walk(macos):
        subfolders.sort()
        for name in sorted(names):
            path = os.path.join(folder, name)
            if os.path.relpath(path, contents).replace(os.sep, "/") == main_executable or not is_macho(path):
                continue
            with open(path, "rb") as f:
                data = f.read()
            if not has_signature(data):
                data = with_signature_command(data)
            elif not is_linker_signed(data):
                continue
            rewrite(path, sign(data, os.path.splitext(name)[0]))

    seal = code_resources(contents, main_executable)
    os.makedirs(os.path.join(contents, "_CodeSignature"), exist_ok=True)
    with open(os.path.join(contents, "_CodeSignature", "CodeResources"), "wb") as f:
        f.write(seal)

    main = os.path.join(contents, main_executable)
    with open(main, "rb") as f:
        data = f.read()
    special = {SLOT_INFO_PLIST: hashlib.sha256(info_bytes).digest(), SLOT_RESOURCES: hashlib.sha256(seal).digest()}
    if is_universal(main):
        parts = [(cputype, subtype, sign(part, info["CFBundleIdentifier"], special)) for cputype, subtype, part in slices(data)]
        rewrite(main, universal(parts))
    else:
        rewrite(main, sign(data, info["CFBundleIdentifier"], special))


def minimum_macos(data):
    """The macOS version a thin Mach-O says it needs (LC_BUILD_VERSION, or the older LC_VERSION_MIN_MACOSX)."""
    ncmds = struct.unpack_from("<I", data, 16)[0]
    offset = 32
    packed = 0
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<2I", data, offset)
        if cmd == LC_BUILD_VERSION:
            packed = struct.unpack_from("<I", data, offset + 12)[0]
        elif cmd == LC_VERSION_MIN_MACOSX:
            packed = struct.unpack_from("<I", data, offset + 8)[0]
        offset += size
    return (packed >> 16, (packed >> 8) & 0xFF)


def bundle_minimum(bundle):
    """The largest minimum any code in Contents/MacOS declares, any slice of it: what the bundle as a whole needs."""
    needs = (0, 0)
    for folder, _, names in os.walk(os.path.join(bundle, "Contents", "MacOS")):
        for name in names:
            path = os.path.join(folder, name)
            with open(path, "rb") as f:
                data = f.read()
            if is_universal(path):
                needs = max([needs] + [minimum_macos(part) for _, _, part in slices(data)])
            elif is_macho(path):
                needs = max(needs, minimum_macos(data))
    return "%d.%d" % needs


def universal_program(bundle, architectures):
    """
    Makes Contents/MacOS/<program> one universal file of the .NET hosts in MacOS/<arch>/, each
    slice bound to the app in its own folder, so that each architecture starts its own runtime.
    """
    with open(os.path.join(bundle, "Contents", "Info.plist"), "rb") as f:
        program = plistlib.load(f)["CFBundleExecutable"]
    macos = os.path.join(bundle, "Contents", "MacOS")
    parts = []
    for arch in architectures:
        host = os.path.join(macos, arch, program)
        with open(host, "rb") as f:
            data = bytearray(f.read())
        # The SDK binds the host to its app by name, in a field of 1024 bytes padded with zeros.
        bound = (program + ".dll").encode()
        at = data.find(bound + bytes(1024 - len(bound)))
        if at < 0 or data.find(bound + b"\0", at + 1) >= 0:
            raise ValueError(host + ": the app it starts is not named once")
        rebound = (arch + "/" + program + ".dll").encode()
        data[at : at + len(rebound)] = rebound
        cputype, subtype = struct.unpack_from("<2I", data, 4)
        parts.append((cputype, subtype, bytes(data)))
        os.remove(host)
    path = os.path.join(macos, program)
    with open(path, "wb") as f:
        f.write(universal(parts))
    os.chmod(path, 0o755)


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("bundle", help="the .app folder")
    parser.add_argument("--minimum-macos", action="store_true", help="only print the largest macOS minimum the code inside declares")
    parser.add_argument("--universal-program", nargs="+", metavar="ARCH", help="only make the program universal from the hosts in MacOS/ARCH/")
    args = parser.parse_args()
    try:
        if args.minimum_macos:
            print(bundle_minimum(args.bundle))
        elif args.universal_program:
            universal_program(args.bundle, args.universal_program)
        else:
            sign_bundle(args.bundle)
    except (OSError, ValueError, KeyError) as e:
        sys.exit("sign-macos-bundle: " + str(e))


if __name__ == "__main__":
    main()
