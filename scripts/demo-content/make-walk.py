#!/usr/bin/env python3
"""Writes the demo's walk: the simulated phone's scripted path in assets/demo/scenario.json and the host script
assets/demo/demo.script that sends the matching user positions, from one list of waypoints, so the two never drift
apart.

    python3 scripts/demo-content/make-walk.py

The story, about a minute of engine time: the user stands at the main doors while the venue, the route and the AR
lists arrive, walks in and looks at the lobby poster (recognised: its ship model and video show, and the route is
relocalised on its map AR point), goes through the door into the ground-floor corridor, along it to the lift, rides
to the conference level (the host's floor change moves the AR camera and redraws the AR route for that floor), sees
the lift sign opposite the lift (relocalised again), walks the conference corridor and arrives at meeting room B.

Plan units are centimetres (the venue's mscale is 100); yaw 0 looks along plan +x, 90 along plan +y.
"""
import json
import math
import os

HERE = os.path.dirname(os.path.abspath(__file__))
DEMO = os.path.normpath(os.path.join(HERE, "..", "..", "assets", "demo"))

WALK_SPEED = 1.5      # metres a second
TURN_RATE = 90.0      # degrees a second
LIFT_SPEED = 1.4      # metres a second
EYE = 1.6             # metres above the floor the phone is held: a standing user's eyes, as the view takes it
POSITION_EVERY = 1.0  # seconds between the host's user positions
FLOOR_LEVEL = {101: 0.0, 102: 3.0, 103: 7.0}
BUILDING = 7

# (x, y, floor, yaw, pitch, how): "start", "walk" (straight, turning on the way), "turn" (on the spot), "stay"
# (seconds in the pitch field), "lift" (straight up or down to the waypoint's floor).
WAYPOINTS = [
    (2000, 300, 101, 90, 0, "start"),
    (2000, 300, 101, 90, 0, ("stay", 2.0)),
    (2050, 800, 101, 62, -4, "walk"),          # turned towards the lobby poster beside the door
    (2050, 800, 101, 62, -4, ("stay", 3.0)),   # the poster's ship and video
    (2000, 1000, 101, 90, 0, "walk"),
    (2000, 1300, 101, 90, 0, "walk"),          # through the door into the corridor
    (2000, 1300, 101, 0, 0, "turn"),
    (3800, 1300, 101, 0, 0, "walk"),           # the corridor to the lift lobby
    (3800, 1300, 101, 270, 0, "turn"),
    (3800, 660, 101, 270, 0, "walk"),          # into the lift
    (3800, 660, 101, 90, 0, "turn"),           # facing the doors
    (3800, 660, 101, 90, 0, ("stay", 1.0)),
    (3800, 660, 103, 90, 0, "lift"),
    (3800, 660, 103, 90, 0, ("stay", 1.0)),    # doors open on the lift sign across the corridor
    (3800, 1300, 103, 90, 0, "walk"),
    (3800, 1300, 103, 180, 0, "turn"),
    (1600, 1300, 103, 180, 0, "walk"),         # the conference corridor
    (1600, 1300, 103, 270, 0, "turn"),
    (1600, 720, 103, 270, -3, "walk"),         # into meeting room B, the target
    (1600, 720, 103, 270, -3, ("stay", 2.0)),
]

# When the later geo point is sent (seconds): the phone then stands in the corridor, so the point's beacon is placed
# ahead of it (geo points are placed from where the phone is when their asset and point are both there).
CORRIDOR_GEO_POINTS_AT = 13.5


def world_height(floor, above):
    return FLOOR_LEVEL[floor] + above


def timeline():
    """The path poses with their times, and the (time, x, y, floor) samples the host sends as user positions."""
    poses = []
    t = 0.0
    previous = None
    for x, y, floor, yaw, pitch, how in WAYPOINTS:
        if how == "start":
            poses.append((t, x, y, floor, yaw, pitch))
        elif isinstance(how, tuple) and how[0] == "stay":
            t += how[1]
            poses.append((t, x, y, floor, yaw, pitch))
        else:
            px, py, pfloor, pyaw, ppitch = previous
            if how == "walk":
                duration = math.hypot(x - px, y - py) / 100.0 / WALK_SPEED
            elif how == "turn":
                duration = abs(((yaw - pyaw + 180) % 360) - 180) / TURN_RATE
            elif how == "lift":
                duration = abs(world_height(floor, 0) - world_height(pfloor, 0)) / LIFT_SPEED
            else:
                raise ValueError(how)
            t += max(duration, 0.2)
            poses.append((t, x, y, floor, yaw, pitch))
        previous = (x, y, floor, yaw, pitch)
    return poses


def position_at(poses, t):
    """Plan position and floor of the phone at time t; during a ride the floor left until the doors open."""
    for (t0, x0, y0, f0, _, _), (t1, x1, y1, f1, _, _) in zip(poses, poses[1:]):
        if t0 <= t <= t1:
            k = 0.0 if t1 == t0 else (t - t0) / (t1 - t0)
            floor = f1 if k >= 1.0 else f0
            return x0 + (x1 - x0) * k, y0 + (y1 - y0) * k, floor
    _, x, y, f, _, _ = poses[-1]
    return x, y, f


def write_scenario(poses):
    path = os.path.join(DEMO, "scenario.json")
    with open(path, encoding="utf-8") as f:
        scenario = json.load(f)
    first = poses[0]
    scenario["start"] = {"x": first[1], "y": first[2], "floor": first[3], "height": EYE, "yaw": first[4], "pitch": first[5]}
    scenario["path"] = [
        {"time": round(t, 3), "x": x, "y": y, "floor": floor, "height": EYE, "yaw": yaw, "pitch": pitch}
        for t, x, y, floor, yaw, pitch in poses
    ]
    with open(path, "w", encoding="utf-8") as f:
        f.write(dumps(scenario) + "\n")
    return poses[-1][0]


def dumps(value, indent=""):
    """JSON with one key a line, and small objects and lists of numbers on one line."""
    inner = indent + " "
    if isinstance(value, dict):
        if all(not isinstance(v, (dict, list)) for v in value.values()) and len(value) <= 12:
            return "{ " + ", ".join(json.dumps(k) + ": " + json.dumps(v) for k, v in value.items()) + " }"
        return "{\n" + ",\n".join(inner + json.dumps(k) + ": " + dumps(v, inner) for k, v in value.items()) + "\n" + indent + "}"
    if isinstance(value, list):
        if not value:
            return "[]"
        return "[\n" + ",\n".join(inner + dumps(v, inner) for v in value) + "\n" + indent + "]"
    return json.dumps(value)


def write_script(poses, end):
    lines = [
        "# The bundled demo, played by `dotnet run --project src/Corvane.Desktop` (written by",
        "# scripts/demo-content/make-walk.py together with the phone's walk in scenario.json: edit that, not this).",
        "# Each line is \"CommandName argument\"; \"@FILE\" reads the argument from a file beside this script.",
        "# \"wait SECONDS\" holds the lines after it for that much engine time; \"dump\" writes the view's state.",
        "",
        "UpdateBuilding @venue.json",
        "UpdateRouteInfoPoints @route.json",
        "DrawBuilding",
        "UpdateUserPosition @user-position.json",
        "",
        "# AR points first: an asset list that leaves load jobs holds the point commands of its kind until it has loaded.",
        "UpdateMapARPoints @map-ar-points.json",
        "UpdateGeoARPoints @geo-ar-points.json",
        "UpdateMapARAssets @ar-assets.json",
        "UpdateGeoARAssets @geo-ar-assets.json",
        "",
        "# The user walks the route; the host follows with a position a second, and names the new floor when the",
        "# lift's doors open on it.",
    ]
    now = 0.0
    sent_corridor_points = False
    dumps_at = {"poster": poses[3][0] - 0.5, "floor change": None, "arrival": end}
    floor = 101
    t = POSITION_EVERY
    events = []
    while t <= end + 1e-9:
        events.append(("position", t))
        t += POSITION_EVERY
    events.append(("geo", CORRIDOR_GEO_POINTS_AT))
    events.append(("dump-poster", dumps_at["poster"]))
    events.append(("dump-end", end + 0.5))
    events.sort(key=lambda e: e[1])
    for kind, at in events:
        if at > now + 1e-9:
            lines.append("wait " + format(round(at - now, 3), "g"))
            now = at
        if kind == "position":
            x, y, f = position_at(poses, at)
            if f != floor:
                lines.append("# the doors open on the conference level: the floor change")
                floor = f
            lines.append("UpdateUserPosition " + json.dumps({"id": 0, "floor": f, "x": round(x), "y": round(y), "building": BUILDING}))
            if f == 103 and not dumps_at["floor change"]:
                dumps_at["floor change"] = at
                lines.append("wait 0.5")
                now += 0.5
                lines.append("dump")
        elif kind == "geo" and not sent_corridor_points:
            lines.append("# in the corridor the host adds the geo point ahead (its beacon is placed from here)")
            lines.append("UpdateGeoARPoints @geo-ar-points-corridor.json")
            sent_corridor_points = True
        elif kind == "dump-poster":
            lines.append("dump")
        elif kind == "dump-end":
            lines.append("# arrived")
            lines.append("dump")
    with open(os.path.join(DEMO, "demo.script"), "w", encoding="utf-8") as f:
        f.write("\n".join(lines) + "\n")


if __name__ == "__main__":
    walk = timeline()
    end = write_scenario(walk)
    write_script(walk, end)
    print("walk of %.1f s: %d poses" % (end, len(walk)))
