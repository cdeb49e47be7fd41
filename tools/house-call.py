#!/usr/bin/env python3
"""Plays level 8's house call in the window from outside, as a player does, with xdotool: walks the doctor to the
car with the on-screen stick, drives across town with the keys, gets out and walks in at the front door with the
keys and a mouse drag to look round. It sees where things are from the game's --trace lines (its stdout, LOG).
Saves screenshots on the way: OUT/walking-stick-radar.jpg, OUT/house-call-driving.jpg, OUT/house-call-arrived.jpg.
Usage (inside the X session the game runs in): tools/house-call.py LOG OUT"""
import math, subprocess, sys, time

log_path, out = sys.argv[1], sys.argv[2]
L8 = "Activities/Level8/HouseCall"
state = {}
_log = open(log_path, "r", errors="replace")
_buf = ""


def read():
    """Takes in the trace lines written since the last call."""
    global _buf
    _buf += _log.read()
    *lines, _buf = _buf.split("\n")
    for line in lines:
        t = line.split()
        if len(t) < 4 or t[0] != "trace":
            continue
        if t[-1] == "-":
            state[" ".join(t[2:-1])] = None
        elif len(t) >= 8:
            state[" ".join(t[2:-5])] = tuple(float(v) for v in t[-5:])


_last_story = 0.0


def story_step():
    """While the story has the screen: skips a scripted scene (its Skip button, lower right) and reads a conversation
    on with Enter, a press every 0.8 s."""
    global _last_story
    if time.monotonic() - _last_story < 0.8:
        return
    if shown("HUD/Story/Skip"):
        xdo("mousemove", 1177, 674)
        time.sleep(0.1)
        xdo("click", 1)
    elif shown("HUD/Story/DialogueBox"):
        xdo("key", "Return")
    else:
        return
    _last_story = time.monotonic()


def wait(cond, what, seconds=60):
    end = time.monotonic() + seconds
    while time.monotonic() < end:
        read()
        if cond():
            return
        story_step()
        time.sleep(0.02)
    sys.exit(f"house-call: gave up waiting for {what}")


def shown(path):
    return state.get(path) is not None


def shot(name):
    subprocess.run(f"xwd -root -silent | convert xwd:- -quality 80 '{out}/{name}.jpg'", shell=True, check=True)
    print(f"{out}/{name}.jpg")


held = set()


def keys(want):
    """Holds exactly the keys in WANT (xdotool key names)."""
    global held
    args = []
    for k in held - want:
        args += ["keyup", k]
    for k in want - held:
        args += ["keydown", k]
    if args:
        subprocess.run(["xdotool"] + args)
    held = set(want)


def xdo(*args):
    subprocess.run(["xdotool"] + [str(a) for a in args])


def settle():
    """Waits until the view keeps still for half a second (a camera blend has ended)."""
    last, since = None, time.monotonic()
    while time.monotonic() - since < 0.5:
        read()
        cam = state.get("Main Camera")
        if cam is None or last is None or math.dist(cam[:3], last[:3]) > 1e-3:
            since = time.monotonic()
        last = cam
        time.sleep(0.03)


def walk_keys(doctor, goal, cam, run):
    dx, dz = goal[0] - doctor[0], goal[2] - doctor[2]
    dist = math.hypot(dx, dz)
    fx, fz = cam[3], cam[4]
    n = math.hypot(fx, fz) or 1
    fx, fz = fx / n, fz / n
    v = (dx * fx + dz * fz) / dist
    h = (dx * fz - dz * fx) / dist
    want = set()
    if v > 0.38: want.add("w")
    if v < -0.38: want.add("s")
    if h > 0.38: want.add("d")
    if h < -0.38: want.add("a")
    if run and dist > 3: want.add("shift")
    return want


def walk_to(path, what, run=True, seconds=40):
    end = time.monotonic() + seconds
    while time.monotonic() < end:
        read()
        if not shown(path):
            keys(set())
            return
        d, g, c = state.get("Doctor"), state[path], state.get("Main Camera")
        if d and c:
            keys(walk_keys(d, g, c, run))
        time.sleep(0.02)
    keys(set())
    sys.exit(f"house-call: gave up waiting for {what}")


def walk_to_point(p, what, seconds=20):
    end = time.monotonic() + seconds
    while time.monotonic() < end:
        read()
        d, c = state.get("Doctor"), state.get("Main Camera")
        if d and math.dist((d[0], d[2]), p) < 0.7:
            keys(set())
            return
        if d and c:
            keys(walk_keys(d, (p[0], 0, p[1]), c, False))
        time.sleep(0.02)
    keys(set())
    sys.exit(f"house-call: gave up waiting for {what}")


def look_round(dx):
    """A drag on the empty right part of the window turns the view."""
    xdo("mousemove", 900, 360)
    time.sleep(0.1)
    xdo("mousedown", 1)
    time.sleep(0.1)
    for _ in range(12):
        xdo("mousemove_relative", "--", dx // 12, 0)
        time.sleep(0.03)
    xdo("mouseup", 1)


def along(path, seg, t, metres):
    ax, az = path[seg][0] + (path[seg + 1][0] - path[seg][0]) * t, path[seg][1] + (path[seg + 1][1] - path[seg][1]) * t
    for i in range(seg, len(path) - 1):
        rest = math.dist((ax, az), path[i + 1])
        if rest >= metres:
            return ax + (path[i + 1][0] - ax) / rest * metres, az + (path[i + 1][1] - az) / rest * metres
        metres -= rest
        ax, az = path[i + 1]
    return ax, az


def drive(route, arrived, on_the_way=None, seconds=120):
    """Keeps to the lines between the route's points by steering at a spot a few metres on, as the test bot does."""
    read()
    car = state["Car"]
    path = [(car[0], car[2])] + route
    seg, last, last_t, stuck, backing = 0, car, time.monotonic(), 0.0, 0.0
    end = time.monotonic() + seconds
    while time.monotonic() < end:
        time.sleep(0.02)
        read()
        if arrived():
            keys(set())
            return
        car, now = state["Car"], time.monotonic()
        if car is None:
            continue
        speed = math.dist(car[:3], last[:3]) / max(now - last_t, 1e-3)
        dt, last, last_t = now - last_t, car, now
        p = (car[0], car[2])
        while True:
            a, b = path[seg], path[seg + 1]
            ab = (b[0] - a[0], b[1] - a[1])
            t = max(0.0, min(1.0, ((p[0] - a[0]) * ab[0] + (p[1] - a[1]) * ab[1]) / max(ab[0] ** 2 + ab[1] ** 2, 1e-6)))
            if t < 1 or seg + 2 >= len(path):
                break
            seg += 1
        final = seg + 2 >= len(path)
        spot = along(path, seg, t, 3.0 if final else 4.5)
        dx, dz = spot[0] - p[0], spot[1] - p[1]
        dist = math.hypot(dx, dz)
        if dist < 1e-3:
            continue
        dx, dz = dx / dist, dz / dist
        fx, fz = car[3], car[4]
        side, ahead = fz * dx - fx * dz, fx * dx + fz * dz
        if on_the_way:
            on_the_way(seg, p)
        if backing > 0:
            backing -= dt
            keys({"s"} | ({"d"} if side < 0 else {"a"}))
            continue
        left = math.dist(p, path[seg + 1])
        wanted = 3 if final else 4 if ahead < 0.8 or left < 9 else 9
        want = set()
        if speed < wanted: want.add("w")
        if speed > wanted + 2: want.add("s")
        if side > 0.04 or (ahead < 0 and side >= 0): want.add("d")
        if side < -0.04 or (ahead < 0 and side < 0): want.add("a")
        keys(want)
        stuck = stuck + dt if speed < 0.2 else 0
        if stuck > 0.7:
            stuck, backing = 0, 0.8
    keys(set())
    sys.exit("house-call: gave up driving to the patient's driveway")


# The house call begins on the pavement behind the car: walk to it with the on-screen stick pushed up.
wait(lambda: shown(f"{L8}/CarDoor") and shown("Doctor"), "the house call to begin")
settle()
time.sleep(1.5)  # the fade from the opening scene clears (it catches the pointer meanwhile)
stick = (158, 570)
xdo("mousemove", *stick)
time.sleep(0.1)
xdo("mousedown", 1)
time.sleep(0.1)
for i in range(1, 9):
    xdo("mousemove", stick[0], stick[1] - 9 * i)
    time.sleep(0.03)
time.sleep(2.2)
shot("walking-stick-radar")
wait(lambda: not shown(f"{L8}/CarDoor"), "the doctor to reach the car", 20)
xdo("mouseup", 1)

# Away from the kerb, west along Main Street, north up West Street, east along North Street's near lane and up the
# patient's driveway; the shot is taken on North Street with the patient's house ahead.
taken = []


def on_the_way(seg, p):
    if not taken and seg == 3 and p[0] > -44:
        shot("house-call-driving")
        taken.append(1)


drive([(10, -20), (-52, -20), (-52, 38), (-21.5, 38), (-21.5, 51)], lambda: shown(f"{L8}/FrontDoor"), on_the_way)

# Out of the car by the driveway: the shot, a look round to the left with the mouse, then along the pavement to the
# garden gate and up the path to the front door, where the screen fades to the elbow.
settle()
shot("house-call-arrived")
look_round(-90)
walk_to_point((-29, 46.4), "the doctor to reach the garden gate")
walk_to(f"{L8}/FrontDoor", "the doctor to walk in at the front door", run=False)
# Inside: the patient's story is read on until the tools are up and nothing covers them.
wait(lambda: shown("Activities/Level8/UI/Toolbar/CottonButton"), "the tools to come up", 60)
time.sleep(2.5)
