#!/usr/bin/env python3
"""Hard kills of headless runs that die and buy in the shop.

usage: kill_test.py WHIRLBLADE_DLL WORK_DIR KILLS LANES SEED

Each lane is a data folder of its own. A lane runs the game headless with a script that, after every
death, opens the shop, buys one character or weapon and continues; a SIGKILL lands at a random moment
of the run (during a save, a purchase, a scene load, a start). Then the game is started once more on
the folder and must load a whole store (no file set aside, the seeded keys there) in which every
purchase was paid for: the player stands still, so no coin is ever picked up, and the gold plus the
prices of everything owned is always the starting gold. A lane that owns everything starts over.
"""
import json
import os
import shutil
import random
import subprocess
import sys
import time
from concurrent.futures import ThreadPoolExecutor

DLL, WORK, KILLS, LANES, SEED = sys.argv[1], sys.argv[2], int(sys.argv[3]), int(sys.argv[4]), int(sys.argv[5])
START_GOLD = 1500


def catalog_goods():
    """The goods kept once bought, from the game's own catalog: (screen, button, purchased key, price)."""
    r = subprocess.run(["dotnet", DLL, "catalog", "--json"], capture_output=True, text=True, timeout=120, check=True)
    goods = [(g["screen"], g["operation"], g["purchasedKey"], g["price"]) for g in json.loads(r.stdout)["goods"] if g["lasting"]]
    if not goods:
        sys.exit("the catalog lists no goods to buy")
    return goods


GOODS = catalog_goods()
FRESH = {"version": 1, "ints": {"FIRSTTIMEOPENING": 0, "GoldAmount": START_GOLD, "Player_Level": 15}, "floats": {}}
# A run reaches its shop visits within about 3.5 s of wall time (400 s of game time headless).
KILL_AFTER = (0.25, 3.5)


def write_script(path):
    with open(path, "w") as f:
        f.write("# every second: from the death menu (if the player is dead) buy one thing and continue\n")
        for t in range(1, 400):
            screen, button, _, _ = GOODS[t % len(GOODS)]
            for dt, name in [(0, "ShowDeathMenu"), (0.1, "openShop"), (0.2, screen), (0.3, button),
                             (0.4, "backToShopMenu"), (0.5, "exitShop"), (0.6, "Continue")]:
                f.write(f"{t + dt:.1f} click {name}\n")


def reset(folder):
    for name in os.listdir(folder):
        path = os.path.join(folder, name)
        if os.path.isdir(path) and not os.path.islink(path):
            shutil.rmtree(path)  # the replays the killed run kept
        else:
            os.remove(path)
    tmp = os.path.join(folder, "prefs.json.tmp")
    with open(tmp, "w") as f:
        json.dump(FRESH, f)
    os.rename(tmp, os.path.join(folder, "prefs.json"))


def check_start(folder, state):
    """A start after the kill: the store must load whole and balance."""
    r = subprocess.run(["dotnet", DLL, "--headless", "--frames", "1", "--data-dir", folder, "--dump-state", state],
                       capture_output=True, text=True, timeout=120)
    if r.returncode != 0:
        return f"the start after the kill failed ({r.returncode}): {r.stderr.strip()}", None
    s = json.load(open(state))
    bad = [l for l in s["log"] if "could not be read" in l or "set aside" in l or "not a file" in l]
    if bad:
        return "the store did not load whole: " + "; ".join(bad), None
    ints = s["prefs"]["ints"]
    for key in FRESH["ints"]:
        if key not in ints:
            return f"the store lost {key}: {ints}", None
    owned = [g for g in GOODS if ints.get(g[2]) == 1]
    gold = ints["GoldAmount"]
    if gold + sum(g[3] for g in owned) != START_GOLD:
        return f"gold {gold} and {[g[2] for g in owned]} do not add up to {START_GOLD}: a purchase without its payment or a payment without its purchase", None
    return None, len(owned)


def lane(index, kills):
    rng = random.Random(SEED * 1000 + index)
    folder = os.path.join(WORK, f"lane{index}")
    os.makedirs(folder, exist_ok=True)
    reset(folder)
    script = os.path.join(WORK, "buy-and-die.script")
    stats = {"kills": 0, "purchases seen": set(), "tmp left": 0, "resets": 0}
    k = 0
    while stats["kills"] < kills:
        k += 1
        p = subprocess.Popen(["dotnet", DLL, "--headless", "--scene", "BASEGAME", "--frames", "60000", "--seed", str(rng.randrange(1 << 30)),
                              "--script", script, "--data-dir", folder], stdout=subprocess.DEVNULL, stderr=subprocess.PIPE)
        time.sleep(rng.uniform(*KILL_AFTER))
        if p.poll() is None:
            p.kill()  # SIGKILL
            stats["kills"] += 1
        p.wait()
        if p.returncode not in (0, -9):
            return f"lane {index}: the run failed ({p.returncode}): {p.stderr.read().decode().strip()}", stats
        p.stderr.close()
        if os.path.exists(os.path.join(folder, "prefs.json.tmp")):
            stats["tmp left"] += 1
        problem, owned = check_start(folder, os.path.join(WORK, f"state{index}.json"))
        if problem:
            return f"lane {index}, run {k}: {problem}", stats
        stats["purchases seen"].add(owned)
        if owned == len(GOODS):
            reset(folder)
            stats["resets"] += 1
    return None, stats


def main():
    write_script(os.path.join(WORK, "buy-and-die.script"))
    per_lane = [KILLS // LANES + (1 if i < KILLS % LANES else 0) for i in range(LANES)]
    start = time.time()
    with ThreadPoolExecutor(LANES) as pool:
        results = list(pool.map(lane, range(LANES), per_lane))
    failures = [r[0] for r in results if r[0]]
    kills = sum(r[1]["kills"] for r in results)
    seen = sorted(set().union(*(r[1]["purchases seen"] for r in results)))
    print(f"  {kills} SIGKILLs in {time.time() - start:.0f} s over {LANES} folders; each next start loaded a whole, balanced store; "
          f"stores seen owning {seen} goods; kills that left a temporary file: {sum(r[1]['tmp left'] for r in results)}; "
          f"folders bought out and started over: {sum(r[1]['resets'] for r in results)}")
    for f in failures:
        print("  FAILED: " + f)
    if failures:
        sys.exit(1)


main()
