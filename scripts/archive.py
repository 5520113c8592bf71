#!/usr/bin/env python3
"""Packs a folder into a .tar.gz or .zip, the folder itself as the archive's one top entry.

Usage: archive.py FOLDER ARCHIVE MTIME

Entries are sorted, owned by nobody in particular (uid/gid 0, no names) and dated MTIME (seconds since
1970: the commit's time), so the same files give the same archive. Executables keep mode 755 (also
in the zip, which unzip and macOS's Archive Utility honour), everything else is 644.
"""
import gzip
import io
import os
import sys
import tarfile
import time
import zipfile


def entries(folder):
    top = os.path.basename(folder.rstrip("/"))
    out = [(top, folder)]
    for dirpath, dirnames, filenames in os.walk(folder):
        dirnames.sort()
        for name in sorted(dirnames + filenames):
            path = os.path.join(dirpath, name)
            out.append((os.path.join(top, os.path.relpath(path, folder)), path))
    return sorted(out)


def mode(path):
    if os.path.isdir(path):
        return 0o755
    return 0o755 if os.access(path, os.X_OK) else 0o644


def tar_gz(folder, archive, mtime):
    raw = io.BytesIO()
    with tarfile.open(fileobj=raw, mode="w", format=tarfile.PAX_FORMAT) as tar:
        for name, path in entries(folder):
            if os.path.islink(path):
                raise SystemExit(f"archive.py: {path} is a link; packages hold plain files")
            info = tar.gettarinfo(path, name)
            info.uid = info.gid = 0
            info.uname = info.gname = ""
            info.mtime = mtime
            info.mode = mode(path)
            if info.isfile():
                with open(path, "rb") as f:
                    tar.addfile(info, f)
            else:
                tar.addfile(info)
    with open(archive, "wb") as f, gzip.GzipFile(fileobj=f, mode="wb", compresslevel=9, mtime=mtime, filename="") as gz:
        gz.write(raw.getvalue())


def zip_(folder, archive, mtime):
    stamp = time.gmtime(max(mtime, 315532800))[:6]  # zip dates start in 1980
    with zipfile.ZipFile(archive, "w", compression=zipfile.ZIP_DEFLATED, compresslevel=9) as z:
        for name, path in entries(folder):
            if os.path.islink(path):
                raise SystemExit(f"archive.py: {path} is a link; packages hold plain files")
            is_dir = os.path.isdir(path)
            info = zipfile.ZipInfo(name + ("/" if is_dir else ""), stamp)
            info.create_system = 3  # unix, so that the mode below is read
            info.external_attr = ((0o040000 if is_dir else 0o100000) | mode(path)) << 16
            if is_dir:
                info.external_attr |= 0x10
                z.writestr(info, b"")
            else:
                info.compress_type = zipfile.ZIP_DEFLATED
                with open(path, "rb") as f:
                    z.writestr(info, f.read())


def main():
    if len(sys.argv) != 4:
        raise SystemExit(__doc__)
    folder, archive, mtime = sys.argv[1], sys.argv[2], int(sys.argv[3])
    if archive.endswith(".tar.gz"):
        tar_gz(folder, archive, mtime)
    elif archive.endswith(".zip"):
        zip_(folder, archive, mtime)
    else:
        raise SystemExit("archive.py: the archive ends in .tar.gz or .zip")


if __name__ == "__main__":
    main()
