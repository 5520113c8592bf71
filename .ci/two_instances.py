#!/usr/bin/env python3
"""Two API instances and two verifier processes on one PostgreSQL (from .ci/with-postgres).

40 runs recorded on tickets from both instances are submitted alternately to both; one verifier is
killed with SIGKILL while it verifies, and its claimed work is verified by the other after the lease.
Then: every run ranked exactly once, /metrics counts them, the OpenAPI document lists every endpoint,
an admin removal leaves both instances' tops, and the database stopped under the instances gives 503
JSON until it is back. Usage: two_instances.py TMPDIR
"""
import concurrent.futures
import json
import os
import signal
import socket
import subprocess
import sys
import time
import urllib.error
import urllib.request

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
SERVER = os.path.join(ROOT, "src/Whirlblade.Server/bin/Release/net10.0/Whirlblade.Server.dll")
BENCH = os.path.join(ROOT, "bench/Whirlblade.Bench/bin/Release/net10.0/whirlblade-bench.dll")
BOARD = "load"  # the bench's recorder plays on this board
RUNS, PLAYERS, RECORDERS = 40, 40, 4  # a player has one run verified at a time: each run its own player
LEASE_S = "3"

tmp = sys.argv[1]
os.makedirs(tmp, exist_ok=True)
conn = os.environ["WHIRLBLADE_TEST_POSTGRES"]
ctl = os.environ["WHIRLBLADE_TEST_POSTGRES_CTL"]
pg = dict(kv.split("=", 1) for kv in conn.split(";") if kv)
procs = []


def free_port():
    s = socket.socket()
    s.bind(("127.0.0.1", 0))
    port = s.getsockname()[1]
    s.close()
    return port


def start(name, *args):
    log = open(os.path.join(tmp, name + ".log"), "w")
    p = subprocess.Popen(["dotnet", SERVER, "--database", conn, "--lease", LEASE_S, *args], stdout=log, stderr=subprocess.STDOUT)
    procs.append(p)
    return p


def request(url, method="GET", body=None, token=None, content_type=None):
    req = urllib.request.Request(url, data=body, method=method)
    if token:
        req.add_header("Authorization", "Bearer " + token)
    if content_type:
        req.add_header("Content-Type", content_type)
    try:
        with urllib.request.urlopen(req, timeout=60) as r:
            return r.status, r.read(), dict(r.headers)
    except urllib.error.HTTPError as e:
        return e.code, e.read(), dict(e.headers)


def json_of(body):
    return json.loads(body.decode())


def sql(query):
    env = dict(os.environ, PGPASSWORD=pg["Password"])
    out = subprocess.run(["psql", "-h", pg["Host"], "-p", pg["Port"], "-U", pg["Username"], "-d", pg["Database"], "-At", "-c", query],
                         env=env, check=True, capture_output=True, text=True).stdout
    return out.strip()


def wait_healthy(url, seconds=60):
    until = time.time() + seconds
    while time.time() < until:
        try:
            if request(url + "/health")[0] == 200:
                return
        except (urllib.error.URLError, ConnectionError):
            pass
        time.sleep(0.2)
    raise SystemExit(f"{url} did not become healthy")


def metric_sum(text, name, **labels):
    total = 0.0
    for line in text.splitlines():
        if not line.startswith(name + "{") and not line.startswith(name + " "):
            continue
        if all(f'{k}="{v}"' in line for k, v in labels.items()):
            total += float(line.rsplit(" ", 1)[1])
    return total


try:
    # The command line: help and version print without listening; an unknown flag is one line and exit 2.
    for flags in (["--help"], ["--version", "--urls", "http://127.0.0.1:1"]):
        r = subprocess.run(["dotnet", SERVER, *flags], capture_output=True, text=True, timeout=60)
        assert r.returncode == 0 and r.stdout.startswith("whirlblade-server "), (flags, r)
    r = subprocess.run(["dotnet", SERVER, "--wrokers", "2"], capture_output=True, text=True, timeout=60)
    assert r.returncode == 2 and r.stderr.strip() == "whirlblade-server: unknown option --wrokers (see --help)", r
    r = subprocess.run(["dotnet", SERVER], capture_output=True, text=True, timeout=60, env=dict(os.environ, WHIRLBLADE_WORKERS="none"))
    assert r.returncode == 2 and r.stderr.count("\n") == 1 and "--workers" in r.stderr, r
    print("  --help and --version print and exit 0; --wrokers 2 and WHIRLBLADE_WORKERS=none exit 2 with one line")

    apis = [f"http://127.0.0.1:{free_port()}" for _ in range(2)]
    # The runs are recorded headless, faster than real time: this check ranks them on purpose.
    common = ["--requests-per-minute", "100000", "--submissions-per-minute", "1000", "--signups-per-hour", "1000", "--boards", BOARD,
              "--allow-fast-runs", "--open-tickets", str(RUNS)]
    start("api1", "--role", "api", "--urls", apis[0], "--log-format", "json", *common)
    wait_healthy(apis[0])  # the first start makes the schema; the others find it
    start("api2", "--role", "api", "--urls", apis[1], *common)
    verifiers = [start(f"verifier{i}", "--role", "verifier", "--workers", "2") for i in (1, 2)]
    wait_healthy(apis[1])

    players = []
    for i in range(PLAYERS):
        status, body, _ = request(apis[i % 2] + "/v1/players", "POST", json.dumps({"name": f"two{i}"}).encode(), content_type="application/json")
        assert status == 201, (status, body)
        players.append(json_of(body)["token"])
    tickets = []
    for i in range(RUNS):
        status, body, _ = request(f"{apis[i % 2]}/v1/boards/{BOARD}/tickets", "POST", b"", token=players[i % PLAYERS])
        assert status == 201, (status, body)
        t = json_of(body)
        tickets.append((t["seed"], t["ticket"]))
    lists = []
    for p in range(RECORDERS):
        path = os.path.join(tmp, f"tickets{p}.txt")
        with open(path, "w") as f:
            for i in range(p, RUNS, RECORDERS):
                f.write(f"{i} {tickets[i][0]} {tickets[i][1]}\n")
        lists.append(subprocess.Popen(["dotnet", BENCH, "record-replays", path, os.path.join(tmp, f"replays{p}")]))
    assert all(p.wait() == 0 for p in lists), "a recorder failed"
    files = sorted(os.path.join(tmp, f"replays{p}", f) for p in range(RECORDERS) for f in os.listdir(os.path.join(tmp, f"replays{p}")))
    assert len(files) == RUNS, len(files)

    def submit(i):
        path = files[i]
        n = int(os.path.basename(path)[:5])
        api, token = apis[n % 2], players[n % PLAYERS]
        status, body, headers = request(f"{api}/v1/boards/{BOARD}/scores", "POST", open(path, "rb").read(), token, "application/octet-stream")
        polls = 0
        while status == 202:
            polls += 1
            assert polls < 120, "a submission stayed pending for two minutes"
            time.sleep(0.5)
            status, body, headers = request(api + json_of(body)["url"], token=token)
        assert status == 201, (status, body)
        return n, json_of(body), polls

    killed = None
    with concurrent.futures.ThreadPoolExecutor(8) as pool:
        futures = [pool.submit(submit, i) for i in range(RUNS)]
        # Kill the first verifier as soon as it has finished one run: with the queue full, it holds more.
        until = time.time() + 120
        while killed is None and time.time() < until:
            if "verified by" in open(os.path.join(tmp, "verifier1.log")).read():
                held = int(sql("SELECT COUNT(*) FROM submissions WHERE state = 'working'"))
                verifiers[0].send_signal(signal.SIGKILL)
                verifiers[0].wait()
                killed = held
            time.sleep(0.05)
        assert killed is not None, "the first verifier never verified a run"
        results = [f.result() for f in futures]
    retried = int(sql("SELECT COUNT(*) FROM submissions WHERE attempts > 1"))
    polled = sum(1 for _, _, polls in results if polls)
    assert retried >= 1, "no work was claimed again after the verifier was killed"
    print(f"  {RUNS} runs submitted alternately to both instances; verifier 1 killed with {killed} runs being verified; "
          f"{retried} claimed again after the {LEASE_S} s lease; {polled} answered 202 and polled to 201")

    # Every run ranked exactly once: 40 scores, 40 tickets used, 40 submissions ranked, each ticket once.
    assert sql("SELECT COUNT(*) FROM scores") == str(RUNS)
    assert sql("SELECT COUNT(DISTINCT ticket) FROM scores WHERE ranked = 1") == str(RUNS)
    assert sql("SELECT COUNT(*) FROM tickets WHERE used_ms IS NOT NULL") == str(RUNS)
    assert sql("SELECT COUNT(*) FROM submissions WHERE outcome = 'ranked'") == str(RUNS)
    time.sleep(1.2)  # the tops' one-second cache
    tops = [json_of(request(f"{api}/v1/boards/{BOARD}/top?limit=100")[1]) for api in apis]
    assert tops[0] == tops[1] and len(tops[0]) == RUNS, (len(tops[0]), len(tops[1]))
    assert sorted(e["replay"] for e in tops[0]) == sorted(str(r["replay"]) for _, r, _ in results)
    print(f"  every run ranked exactly once: {RUNS} scores, tickets and ranked submissions; both instances' tops agree")

    # The README's backup and restore: pg_dump of the live database, pg_restore into a new one, the same scores.
    env = dict(os.environ, PGPASSWORD=pg["Password"])
    where = ["-h", pg["Host"], "-p", pg["Port"], "-U", pg["Username"]]
    dump = os.path.join(tmp, "leaderboard.dump")
    subprocess.run(["pg_dump", *where, "-d", pg["Database"], "-Fc", "-f", dump], env=env, check=True)
    subprocess.run(["createdb", *where, "restored"], env=env, check=True)
    subprocess.run(["pg_restore", *where, "-d", "restored", "--no-owner", dump], env=env, check=True)
    restored = subprocess.run(["psql", *where, "-d", "restored", "-At", "-c", "SELECT COUNT(*), SUM(score) FROM scores WHERE ranked = 1"],
                              env=env, check=True, capture_output=True, text=True).stdout.strip()
    assert restored == sql("SELECT COUNT(*), SUM(score) FROM scores WHERE ranked = 1"), restored
    print(f"  pg_dump -Fc of the live database and pg_restore into another: the same {RUNS} ranked runs")

    metrics = [request(api + "/metrics")[1].decode() for api in apis]
    answered = sum(metric_sum(m, "whirlblade_submissions_total", outcome="ranked") + metric_sum(m, "whirlblade_submissions_total", outcome="pending")
                   for m in metrics)
    assert answered == RUNS, answered
    assert all(metric_sum(m, "whirlblade_submissions_total", outcome="ranked") > 0 for m in metrics), "an instance answered no run"
    assert all("whirlblade_verify_duration_seconds_bucket" in m and "http_server_request_duration_seconds_bucket" in m for m in metrics)
    alive = metric_sum(metrics[0], "whirlblade_workers_alive")
    assert alive >= 2, alive
    print(f"  /metrics: {answered:.0f} submissions answered over both instances (ranked or pending), {alive:.0f} workers alive")

    document = json_of(request(apis[1] + "/openapi/v1.json")[1])
    expected = {("/health", "get"), ("/v1/players", "post"), ("/v1/boards/{board}/tickets", "post"), ("/v1/boards/{board}/scores", "post"),
                ("/v1/submissions/{id}", "get"), ("/v1/boards/{board}/top", "get"), ("/v1/boards/{board}/players/{player}", "get"),
                ("/v1/replays/{id}", "get"), ("/boards/{board}", "get")}
    listed = {(path, method) for path, ops in document["paths"].items() for method in ops}
    assert expected <= listed, expected - listed
    print(f"  the OpenAPI document parses and lists all {len(expected)} endpoints")

    victim = tops[0][0]
    r = subprocess.run(["dotnet", SERVER, "admin", "remove-run", victim["replay"], "--database", conn], capture_output=True, text=True, timeout=60)
    assert r.returncode == 0, r
    time.sleep(1.2)
    for api in apis:
        top = json_of(request(f"{api}/v1/boards/{BOARD}/top?limit=100")[1])
        assert len(top) == RUNS - 1 and victim["replay"] not in {e["replay"] for e in top}, api
        assert f'/v1/replays/{victim["replay"]}"' not in request(f"{api}/boards/{BOARD}")[1].decode()
    print(f"  admin remove-run {victim['replay']} ({victim['player']}, {victim['score']}): gone from both instances' tops and pages")

    subprocess.run([ctl, "stop"], check=True, capture_output=True)
    for api in apis:
        for method, path, token in (("GET", f"/v1/boards/{BOARD}/top?limit=3", None),
                                    ("POST", f"/v1/boards/{BOARD}/tickets", players[0]),
                                    ("GET", "/health", None)):
            status, body, headers = request(api + path, method, b"" if method == "POST" else None, token)
            assert status == 503 and json_of(body)["error"] == "database" and json_of(body)["message"], (api, path, status, body)
    subprocess.run([ctl, "start"], check=True, capture_output=True)
    for api in apis:
        wait_healthy(api, 30)
    status, body, _ = request(f"{apis[0]}/v1/boards/{BOARD}/tickets", "POST", b"", token=players[1])
    assert status == 201, (status, body)
    log = open(os.path.join(tmp, "api1.log")).read().splitlines()
    assert not any("   at " in l for l in log), "a stack trace in the log"
    json_lines = [json.loads(l) for l in log if l.startswith("{")]
    assert len(json_lines) == len(log), "a log line of the JSON format is not JSON"
    assert sum(1 for l in json_lines if l["Category"] == "Whirlblade.Server.Submissions" and l["Message"].startswith("submission ")) >= RUNS // 2
    print("  the database stopped: 503 {\"error\": \"database\"} from both instances (no stack trace logged); started again: both answer")
finally:
    for p in procs:
        if p.poll() is None:
            p.send_signal(signal.SIGTERM)
    for p in procs:
        try:
            p.wait(timeout=15)
        except subprocess.TimeoutExpired:
            p.kill()
