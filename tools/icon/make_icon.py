#!/usr/bin/env python3
"""Makes the game's icon files from the pixel-art text beside this script.

    python3 tools/icon/make_icon.py [OUT_DIR]      (default: src/Ledge.Desktop/Icon)

Writes ledge.png (256 x 256, for Linux desktops and the window), ledge.ico (16, 32, 48, 256; Windows) and
ledge.icns (16 to 512; macOS). Only the standard library is used and the output is the same byte for byte on
every run, so the committed files can be checked against the art.
"""
import os
import struct
import sys
import zlib

HERE = os.path.dirname(os.path.abspath(__file__))
SOURCE = os.path.join(HERE, "ledge-icon.txt")
DEFAULT_OUT = os.path.join(HERE, "..", "..", "src", "Ledge.Desktop", "Icon")


def read_art(path):
    palette, rows, section = {}, [], None
    with open(path, encoding="utf-8") as f:
        for number, line in enumerate(f, 1):
            line = line.rstrip("\n")
            if not line or line.startswith("#"):
                continue
            if line in ("palette", "pixels"):
                section = line
                continue
            if section == "palette":
                key, rgba = line.split()
                if len(key) != 1 or len(rgba) != 8:
                    sys.exit(f"{path}:{number}: expected `C rrggbbaa`")
                palette[key] = bytes.fromhex(rgba)
            elif section == "pixels":
                rows.append(line)
            else:
                sys.exit(f"{path}:{number}: text before `palette`")
    size = len(rows)
    for y, row in enumerate(rows):
        if len(row) != size:
            sys.exit(f"{path}: pixel row {y + 1} is {len(row)} wide, the art is {size} rows high")
        for c in row:
            if c not in palette:
                sys.exit(f"{path}: pixel row {y + 1} uses '{c}', which the palette lacks")
    return [[palette[c] for c in row] for row in rows]


def scaled(art, size):
    n = len(art)
    return [[art[y * n // size][x * n // size] for x in range(size)] for y in range(size)]


def png(pixels):
    size = len(pixels)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    raw = b"".join(b"\x00" + b"".join(row) for row in pixels)
    return (b"\x89PNG\r\n\x1a\n"
            + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9))
            + chunk(b"IEND", b""))


def ico(images):
    # PNG-compressed entries: Windows reads them at every size since Vista.
    header = struct.pack("<HHH", 0, 1, len(images))
    offset = 6 + 16 * len(images)
    entries, blobs = b"", b""
    for size, data in images:
        dim = 0 if size >= 256 else size
        entries += struct.pack("<BBBBHHII", dim, dim, 0, 0, 1, 32, len(data), offset)
        blobs += data
        offset += len(data)
    return header + entries + blobs


def icns(images):
    body = b"".join(kind + struct.pack(">I", 8 + len(data)) + data for kind, data in images)
    return b"icns" + struct.pack(">I", 8 + len(body)) + body


def main():
    out = os.path.abspath(sys.argv[1] if len(sys.argv) > 1 else DEFAULT_OUT)
    os.makedirs(out, exist_ok=True)
    art = read_art(SOURCE)
    pngs = {size: png(scaled(art, size)) for size in (16, 32, 48, 64, 128, 256, 512)}
    files = {
        "ledge.png": pngs[256],
        "ledge.ico": ico([(s, pngs[s]) for s in (16, 32, 48, 256)]),
        "ledge.icns": icns([(b"icp4", pngs[16]), (b"icp5", pngs[32]), (b"icp6", pngs[64]),
                            (b"ic07", pngs[128]), (b"ic08", pngs[256]), (b"ic09", pngs[512])]),
    }
    for name, data in files.items():
        with open(os.path.join(out, name), "wb") as f:
            f.write(data)
        print(f"{os.path.join(out, name)}: {len(data)} bytes")


if __name__ == "__main__":
    main()
