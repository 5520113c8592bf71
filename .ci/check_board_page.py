#!/usr/bin/env python3
"""Checks the server's board page as a browser showed it: the DOM has the rows, the screenshot is a picture.

usage: check_board_page.py DOM.html SHOT.png PLAYER SCORE...
"""
import re
import sys

from check_screenshot import read_png

HEADING = bytes((0xF6, 0xC9, 0x45))  # the page's gold heading and table rule
ROW_BAND = bytes((0x26, 0x26, 0x4A))  # the background of every second row


def main(argv):
    dom_path, shot, player, scores = argv[0], argv[1], argv[2], argv[3:]
    dom = open(dom_path, encoding="utf-8").read()
    rows = re.findall(r"<tr><td class=\"n\">(\d+)</td><td>([^<]*)</td><td class=\"n\">(\d+)</td>", dom)
    problems = []
    if sorted(s for _, _, s in rows) != sorted(scores):
        problems.append(f"rows {rows}, want the scores {scores}")
    if any(p != player for _, p, _ in rows):
        problems.append(f"rows of another player than {player}: {rows}")
    if dom.count('/v1/replays/') != len(scores):
        problems.append("not one replay link per row")
    loadouts = re.findall(r"<td class=\"l\">([a-z0-9-]+)</td>", dom)
    if len(loadouts) != len(scores):
        problems.append(f"not one loadout per row: {loadouts}")
    width, height, channels, lines = read_png(shot)
    counts = {}
    for line in lines:
        for x in range(0, width * channels, channels):
            px = bytes(line[x:x + 3])
            counts[px] = counts.get(px, 0) + 1
    if max(counts.values()) > 0.98 * width * height:
        problems.append("the screenshot is one flat colour")
    if counts.get(HEADING, 0) < 200:
        problems.append(f"the heading's gold shows on {counts.get(HEADING, 0)} pixels")
    if len(scores) > 1 and counts.get(ROW_BAND, 0) < 1000:
        problems.append(f"the row band shows on {counts.get(ROW_BAND, 0)} pixels")
    print(f"board page: {len(rows)} rows {rows}, loadouts {loadouts}; screenshot {width}x{height}, {len(counts)} colours")
    for p in problems:
        print("  FAIL: " + p)
    return 1 if problems else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
