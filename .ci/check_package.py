#!/usr/bin/env python3
"""Checks a package's archive by its contents: its name and top folder, its program and the native
raylib library built for its system, its icon (the same picture as the Linux package's PNG), its README
and licences, and what its system needs besides (a .desktop entry, an embedded .exe icon, an app bundle).

usage: check_package.py ARCHIVE VERSION RID [--icon whirlblade.png] [--server]
Prints one line per archive: what was checked. Only the standard library.
"""
import argparse
import os
import plistlib
import struct
import sys
import tarfile
import zipfile

ELF_MACHINE = {"linux-x64": 62, "linux-arm64": 183}
PE_MACHINE = {"win-x64": 0x8664}
MACHO_CPU = {"osx-arm64": 0x0100000C}
PNG = b"\x89PNG\r\n\x1a\n"


def fail(message):
    raise SystemExit(f"check_package: {message}")


def read(archive):
    """name -> (mode, bytes) for every file; the set of folders."""
    files, folders = {}, set()
    if archive.endswith(".tar.gz"):
        with tarfile.open(archive) as t:
            for m in t.getmembers():
                if m.isdir():
                    folders.add(m.name.rstrip("/"))
                elif m.isfile():
                    files[m.name] = (m.mode, t.extractfile(m).read())
                else:
                    fail(f"{m.name}: not a plain file or folder (type {m.type!r})")
    elif archive.endswith(".zip"):
        with zipfile.ZipFile(archive) as z:
            for i in z.infolist():
                mode = (i.external_attr >> 16) & 0o777
                if i.is_dir():
                    folders.add(i.filename.rstrip("/"))
                else:
                    files[i.filename] = (mode, z.read(i))
    else:
        fail(f"{archive}: neither .tar.gz nor .zip")
    return files, folders


def png_size(data):
    if data[:8] != PNG or data[12:16] != b"IHDR":
        fail("not a PNG")
    return struct.unpack(">II", data[16:24])


def elf_machine(data):
    if data[:4] != b"\x7fELF":
        fail("not an ELF file")
    return struct.unpack_from("<H", data, 18)[0]


def pe_sections(data):
    if data[:2] != b"MZ":
        fail("not a Windows program (no MZ)")
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[pe:pe + 4] != b"PE\0\0":
        fail("not a PE file")
    machine, count = struct.unpack_from("<HH", data, pe + 4)
    optional = struct.unpack_from("<H", data, pe + 20)[0]
    table = pe + 24 + optional
    sections = [struct.unpack_from("<8sIIII", data, table + 40 * i) for i in range(count)]
    return machine, [(n.rstrip(b"\0"), va, vs, raw, rs) for n, vs, va, rs, raw in sections]


def pe_resources(data):
    """type id -> [resource bytes] from the .rsrc section."""
    _, sections = pe_sections(data)
    rsrc = next((s for s in sections if s[0] == b".rsrc"), None)
    if rsrc is None:
        fail("the program has no resources")
    _, va, _, raw, _ = rsrc

    def entries(offset):
        named, ids = struct.unpack_from("<HH", data, raw + offset + 12)
        for i in range(named + ids):
            yield struct.unpack_from("<II", data, raw + offset + 16 + 8 * i)

    found = {}
    for type_id, t in entries(0):
        for _, n in entries(t & 0x7FFFFFFF):
            for _, leaf in entries(n & 0x7FFFFFFF):
                rva, size = struct.unpack_from("<II", data, raw + leaf)
                found.setdefault(type_id, []).append(data[raw + rva - va: raw + rva - va + size])
    return found


def macho(data):
    magic, cpu, _, filetype, ncmds = struct.unpack_from("<IiiII", data, 0)
    if magic != 0xFEEDFACF:
        fail("not a 64-bit Mach-O file")
    at, commands = 32, []
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<II", data, at)
        commands.append(cmd)
        at += size
    return cpu & 0xFFFFFFFF, filetype, 0x1D in commands  # LC_CODE_SIGNATURE


def icns_pngs(data):
    if data[:4] != b"icns" or struct.unpack(">I", data[4:8])[0] != len(data):
        fail("not an .icns file of its stated length")
    at, out = 8, {}
    while at < len(data):
        kind, size = data[at:at + 4].decode(), struct.unpack(">I", data[at + 4:at + 8])[0]
        out[kind] = data[at + 8:at + size]
        at += size
    return out


def main():
    p = argparse.ArgumentParser()
    p.add_argument("archive")
    p.add_argument("version")
    p.add_argument("rid")
    p.add_argument("--icon", help="the Linux package's whirlblade.png: every icon must be the same picture")
    p.add_argument("--server", action="store_true")
    a = p.parse_args()
    rid, version = a.rid, a.version
    stem = f"whirlblade-server-{version}-{rid}" if a.server else f"whirlblade-{version}-{rid}"
    ext = ".tar.gz" if rid.startswith("linux") else ".zip"
    if not a.archive.endswith("/" + stem + ext) and a.archive != stem + ext:
        fail(f"{a.archive}: expected the name {stem}{ext}")
    files, folders = read(a.archive)
    outside = [n for n in list(files) + list(folders) if n != stem and not n.startswith(stem + "/")]
    if outside:
        fail(f"entries outside the top folder {stem}/: {outside[:5]}")
    top = {n[len(stem) + 1:]: v for n, v in files.items()}
    icon = open(a.icon, "rb").read() if a.icon else None
    checked = []

    def need(name, executable=False):
        if name not in top:
            fail(f"{stem}: {name} is missing (holds: {sorted(top)})")
        mode, data = top[name]
        if executable and not mode & 0o100:
            fail(f"{name} is not executable (mode {oct(mode)})")
        return data

    readme = need("README.txt").decode()
    for part in (version, "Start", "Licence", "Where your saves live" if not a.server else "Where the data lives"):
        if part not in readme:
            fail(f"README.txt does not say {part!r}")
    for lic in ("licences/raylib.txt" if not a.server else None, "licences/dotnet-LICENSE.txt", "licences/dotnet-THIRD-PARTY-NOTICES.txt"):
        if lic:
            need(lic)
    checked.append("README.txt (version, start, saves, licence) and licences/")

    if a.server:
        if elf_machine(need("Whirlblade.Server", executable=True)) != ELF_MACHINE[rid]:
            fail("Whirlblade.Server is not built for " + rid)
        for dll in ("Whirlblade.Server.dll", "Whirlblade.Game.dll", "Whirlblade.Engine.dll", "libe_sqlite3.so", "libcoreclr.so"):
            need(dll)
        checked.append("Whirlblade.Server (ELF, executable), its game code, SQLite's native library and the .NET runtime")
    elif rid.startswith("linux"):
        for name, exe in (("whirlblade", True), ("libraylib.so", False)):
            if elf_machine(need(name, executable=exe)) != ELF_MACHINE[rid]:
                fail(f"{name} is not built for {rid}")
        png = need("whirlblade.png")
        if png_size(png) != (256, 256):
            fail(f"whirlblade.png is {png_size(png)}, not 256x256")
        if icon and png != icon:
            fail("whirlblade.png is not the game's icon")
        desktop = need("whirlblade.desktop").decode()
        lines = desktop.splitlines()
        for line in ("[Desktop Entry]", "Type=Application", "Name=Whirlblade", "Exec=whirlblade", "Icon=whirlblade"):
            if line not in lines:
                fail(f"whirlblade.desktop has no line {line!r}")
        if not any(l.startswith("Categories=") and "Game" in l[len("Categories="):].split(";") for l in lines):
            fail("whirlblade.desktop is not in the Game category")
        if b"XDG_DATA_HOME" not in need("install.sh", executable=True):
            fail("install.sh does not install under the XDG folders")
        checked.append(f"whirlblade and libraylib.so (ELF for {rid}), whirlblade.png 256x256, whirlblade.desktop, install.sh")
    elif rid.startswith("win"):
        exe = need("whirlblade.exe")
        machine, _ = pe_sections(exe)
        if machine != PE_MACHINE[rid] or pe_sections(need("raylib.dll"))[0] != PE_MACHINE[rid]:
            fail(f"whirlblade.exe or raylib.dll is not built for {rid}")
        pe = struct.unpack_from("<I", exe, 0x3C)[0]
        if struct.unpack_from("<H", exe, pe + 24 + 68)[0] != 2:  # the optional header's Subsystem
            fail("whirlblade.exe is a console program: a double-click would open a console beside the game")
        res = pe_resources(exe)
        if 14 not in res or 3 not in res:
            fail("whirlblade.exe has no icon (RT_GROUP_ICON, RT_ICON)")
        sizes = sorted(png_size(r)[0] for r in res[3] if r[:8] == PNG)
        if 256 not in sizes:
            fail(f"whirlblade.exe's icons are {sizes}, none 256x256")
        big = next(r for r in res[3] if r[:8] == PNG and png_size(r)[0] == 256)
        if icon and big != icon:
            fail("whirlblade.exe's icon is not the game's")
        checked.append(f"whirlblade.exe (PE x64, a window program) and raylib.dll (PE x64), the icon embedded ({len(res[3])} images: {sizes} px)")
    elif rid.startswith("osx"):
        app = "Whirlblade.app/Contents/"
        plist = plistlib.loads(need(app + "Info.plist"))
        exe = plist["CFBundleExecutable"]
        cpu, filetype, signed = macho(need(app + "MacOS/" + exe, executable=True))
        if cpu != MACHO_CPU[rid] or filetype != 2:
            fail(f"{exe} is not a program for {rid}")
        if not signed:
            fail(f"{exe} carries no code signature (Apple silicon runs none without one)")
        lib_cpu, lib_type, _ = macho(need(app + "MacOS/libraylib.dylib"))
        if lib_cpu != MACHO_CPU[rid] or lib_type != 6:
            fail("libraylib.dylib is not a library for " + rid)
        icns = icns_pngs(need(app + "Resources/" + plist["CFBundleIconFile"]))
        if "ic08" not in icns or png_size(icns["ic08"]) != (256, 256):
            fail(f".icns holds {sorted(icns)}, no 256x256 ic08")
        if icon and icns["ic08"] != icon:
            fail("the .icns is not the game's icon")
        if plist.get("CFBundleGetInfoString") != f"Whirlblade {version}" or not version.startswith(plist["CFBundleShortVersionString"]):
            fail("Info.plist names another version")
        checked.append(f"Whirlblade.app: Info.plist, {exe} (Mach-O arm64, signed), libraylib.dylib (Mach-O arm64), .icns ({len(icns)} sizes)")
    else:
        fail("unknown RID " + rid)
    print(f"  {os.path.basename(a.archive)}: {os.path.getsize(a.archive)} bytes; " + "; ".join(checked))


if __name__ == "__main__":
    main()
