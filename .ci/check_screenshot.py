#!/usr/bin/env python3
"""Checks a smoke-run screenshot: a real picture (many colours, not one flat fill) with the player in it.

usage: check_screenshot.py SHOT.png [--state STATE.json --player-right-of X]
Only the standard library: PNG rows are inflated with zlib and unfiltered here.
"""
import json
import struct
import sys
import zlib

# The Knight's steel and its outline, from the game's palette; both are on the player sprite.
PLAYER_COLOURS = {"steel": (0xAA, 0xB3, 0xC8), "outline": (0x1B, 0x15, 0x26)}
MIN_DISTINCT_COLOURS = 12
MIN_PLAYER_PIXELS = 40


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise SystemExit(f"{path}: not a PNG file")
    pos, idat, width = 8, [], None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or colour not in (2, 6) or interlace:
                raise SystemExit(f"{path}: unsupported PNG (depth {depth}, colour type {colour}, interlace {interlace})")
            channels = 4 if colour == 6 else 3
        elif kind == b"IDAT":
            idat.append(body)
        elif kind == b"IEND":
            break
    if width is None:
        raise SystemExit(f"{path}: no image header")
    raw = zlib.decompress(b"".join(idat))
    stride = width * channels
    rows, prev = [], bytearray(stride)
    for y in range(height):
        start = y * (stride + 1)
        ftype, line = raw[start], bytearray(raw[start + 1:start + 1 + stride])
        for i in range(stride):
            a = line[i - channels] if i >= channels else 0
            b = prev[i]
            c = prev[i - channels] if i >= channels else 0
            if ftype == 1:
                line[i] = (line[i] + a) & 255
            elif ftype == 2:
                line[i] = (line[i] + b) & 255
            elif ftype == 3:
                line[i] = (line[i] + ((a + b) >> 1)) & 255
            elif ftype == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(line))
        prev = line
    return width, height, channels, rows


def main(argv):
    if not argv:
        raise SystemExit(__doc__)
    width, height, channels, rows = read_png(argv[0])
    counts = {}
    for row in rows:
        for x in range(0, width * channels, channels):
            px = row[x:x + 3]
            counts[px] = counts.get(px, 0) + 1
    problems = []
    if len(counts) < MIN_DISTINCT_COLOURS:
        problems.append(f"only {len(counts)} distinct colours (want {MIN_DISTINCT_COLOURS} or more)")
    top = max(counts.values())
    if top > 0.97 * width * height:
        problems.append("one colour covers almost the whole picture")
    for name, rgb in PLAYER_COLOURS.items():
        n = counts.get(bytes(rgb), 0)
        if n < MIN_PLAYER_PIXELS:
            problems.append(f"the player's {name} colour #{bytes(rgb).hex()} shows on {n} pixels (want {MIN_PLAYER_PIXELS}+)")
    if "--state" in argv:
        state = json.load(open(argv[argv.index("--state") + 1]))
        limit = float(argv[argv.index("--player-right-of") + 1])
        player = next((o for o in state["objects"] if o["name"] == "Player"), None)
        if player is None:
            problems.append("no Player object in the state dump")
        elif player["x"] <= limit:
            problems.append(f"the player is at x={player['x']}, not right of {limit}")
    print(f"{argv[0]}: {width}x{height}, {len(counts)} colours")
    if problems:
        for p in problems:
            print("  FAIL: " + p)
        return 1
    print("  ok")
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
