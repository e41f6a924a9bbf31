#!/usr/bin/env python3
"""Builds levels 7-51 from parametrised room modules and writes each level's replay by construction.

Every level is a ground track walked left to right (pools, steps, snow, gates, boxes, levers),
optionally followed by a push pad up to an upper floor walked back to the left. The replay is
planned alongside the geometry: each character walks the track, jumping only the pools that
would kill it, and the two meet where a gate needs one to hold a button for the other.

    python3 tools/LevelGen/levelgen.py              # write every level and replay
    python3 tools/LevelGen/levelgen.py 7 12         # only these levels

Run `dotnet run --project tools/GameCli -- replay content/replays` afterwards: a level whose
replay does not win is not finished.
"""
import copy
import json
import math
import os
import random
import sys

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
LEVELS = os.path.join(ROOT, "content", "scenes", "levels")
REPLAYS = os.path.join(ROOT, "content", "replays")
PPU = 64  # pixels per world unit

# the skeleton every level copies: sounds, characters, doors, camera, counter, controller and the UI layer
SKELETON = os.path.join(LEVELS, "1.tmj")
KEEP_WORLD_IDS = set(range(5, 23)) | {55}
FIRE, ICE = 12, 13
FIRE_PARTS = (14, 15, 16)
ICE_PARTS = (17, 18)
DOOR_F, DOOR_I, CAMERA = 19, 20, 21

JUMP_LEAD = 0.75       # units before a pool's near edge where a jump starts
STEP_LEAD = 0.85       # units before a step's face where a jump starts
BUTTON_WAIT = 30       # frames spent on a button beyond the time its gate needs
SWAP = ["hold btnSwap for 3", "wait 2"]


class Level:
    def __init__(self, index, title, width, height=12, bg="bg_temple_brown", colour="#1d2330"):
        self.index, self.title, self.W, self.H = index, title, width, height
        self.bg, self.colour = bg, colour
        self.objs = []
        # ids above every id of the skeleton: one reserved for the timed gate's slider, then ours
        sk = json.load(open(SKELETON))
        top = max(o["id"] for layer in sk["layers"] for o in layer.get("objects", []))
        self.slider_object_id = max(99, top + 1)
        self.next_id = self.slider_object_id + 1
        self.mechs = []
        self.slider_id = None

    # ---- geometry in world units (y up, lower-left corners) ----
    def add(self, obj):
        obj["id"] = self.next_id
        self.next_id += 1
        self.objs.append(obj)
        return obj["id"]

    def rect(self, name, left, bottom, w, h, template=None, tag=None, props=None):
        o = {"name": name, "x": r(left * PPU), "y": r((self.H - bottom - h) * PPU),
             "width": r(w * PPU), "height": r(h * PPU)}
        if template:
            o["template"] = "../../templates/" + template
        else:
            o.update({"type": tag or "", "rotation": 0, "visible": True})
        if tag and template:
            o["type"] = tag
        if props:
            o["properties"] = props
        return self.add(o)

    def point(self, name, x, y):
        return self.add({"name": name, "template": "../../templates/marker.tj",
                         "x": r(x * PPU), "y": r((self.H - y) * PPU)})

    def ground(self, name, left, bottom, w, h, tag=None, sprite=None):
        props = None
        if sprite:
            props = [cls("SpriteRenderer", {"sprite": sprite, "drawMode": "Tiled"})]
        return self.rect(name, left, bottom, w, h, "ground.tj", tag, props)

    def wall(self, name, left, bottom, w, h):
        return self.rect(name, left, bottom, w, h, "wall.tj")

    def hazard(self, kind, left, floor, w):
        tpl = {"water": "hazard_water.tj", "lava": "hazard_fire.tj", "goo": "hazard_black.tj"}[kind]
        return self.rect(kind, left, floor - 0.005, w, 0.375, tpl)

    def diamond(self, colour, cx, cy):
        self.colours = getattr(self, "colours", set()) | {colour}
        tpl = {"blue": "diamond_blue.tj", "red": "diamond_red.tj", "white": "diamond_white.tj"}[colour]
        return self.rect(colour + " diamond", cx - 0.25, cy - 0.25, 0.5, 0.5, tpl,
                         props=[cls("KimCuong", {"audioDiamond": 8, "index": {"blue": 0, "red": 1, "white": 2}[colour]})])

    def button(self, name, cx, floor, gate, shut_y, open_y, gate_x, shared, timed=None):
        knob = self.rect(name + " knob", cx - 0.3125, floor, 0.625, 0.22, "knob.tj")
        up = self.point(name + " knob up", cx, floor + 0.11)
        down = self.point(name + " knob down", cx, floor - 0.04)
        shut = self.point(name + " gate shut", gate_x, shut_y)
        opened = self.point(name + " gate open", gate_x, open_y)
        fields = {"Rope": gate, "nutbam": knob, "pos1": shut, "pos2": opened, "pos1nut": up, "pos2nut": down}
        if timed:
            mode = self.point(name + " timed mode", cx, floor + 0.5)
            fields.update({"timeOpen": timed, "deNut": mode, "timeSlider": self.ui_slider(timed)})
        kind = "controllerRope" if shared else "controllerRope2"
        return self.rect(name, cx - 0.625, floor, 1.25, 0.375,
                         "button_shared.tj" if shared else "button_own.tj",
                         props=[cls(kind, fields)])

    def ui_slider(self, seconds):
        if self.slider_id is None:
            self.slider_id = -1  # placed in the UI layer when the map is written
            self.slider_seconds = seconds
        return self.slider_object_id

    def gate(self, name, cx, floor, h):
        gid = self.rect(name, cx - 0.25, floor, 0.5, h, "gate.tj")
        return gid, floor + h / 2, floor - h / 2

    # ---- writing ----
    def write(self, fire_x, ice_x, floor_y, doors):
        sk = json.load(open(SKELETON))
        sk["width"], sk["height"] = self.W, self.H
        sk["backgroundcolor"] = self.colour
        sk["properties"] = [
            {"name": "cameraBounds", "type": "string", "value": f"0,0,{self.W},{self.H}"},
            {"name": "_generated", "type": "string", "value": "tools/LevelGen/levelgen.py: " + self.title},
        ]
        world, ui = sk["layers"][0], sk["layers"][1]
        kept = [o for o in world["objects"] if o["id"] in KEEP_WORLD_IDS]
        by = {o["id"]: o for o in kept}
        place_character(by, FIRE, FIRE_PARTS, fire_x, floor_y, self.H)
        place_character(by, ICE, ICE_PARTS, ice_x, floor_y, self.H)
        for did, (cx, fy) in doors.items():
            d = by[did]
            d["x"] = r((cx - 0.6) * PPU)
            d["y"] = r((self.H - fy - 1.6) * PPU)
        cam = by[CAMERA]
        cc = cam["properties"][0]["value"]
        cc["lowX"], cc["highX"] = 9.6, max(9.6, self.W - 9.6)
        cc["lowY"], cc["highY"] = 5.4, max(5.4, self.H - 5.4)
        # the camera starts where it is headed, on the fire character (steered first) kept inside the level,
        # so a level opens on its characters instead of gliding to them from the middle of a long track
        cam_x = min(max(fire_x, cc["lowX"]), cc["highX"])
        cam_y = min(max(floor_y, cc["lowY"]), cc["highY"])
        cam["x"], cam["y"] = r(cam_x * PPU), r((self.H - cam_y) * PPU)
        background = {"id": 1, "name": "background", "type": "", "x": 0, "y": 0,
                      "width": self.W * PPU, "height": self.H * PPU, "rotation": 0, "visible": True,
                      "properties": [{"name": "collider", "type": "string", "value": "none"},
                                     cls("SpriteRenderer", {"sprite": self.bg, "drawMode": "Tiled", "tileSize": 4, "sortingOrder": -100})]}
        world["objects"] = [background] + kept + self.objs
        if self.slider_id is not None:
            ui["objects"].append({"id": self.slider_object_id, "name": "timed gate time", "type": "", "x": 760, "y": 150,
                                  "width": 400, "height": 36, "rotation": 0, "visible": True,
                                  "properties": [cls("Slider", {"minValue": 0, "maxValue": self.slider_seconds,
                                                                "value": 0, "interactable": False}),
                                                 {"name": "anchor", "type": "string", "value": "top"}]})
        sk["nextobjectid"] = self.next_id
        with open(os.path.join(LEVELS, f"{self.index}.tmj"), "w") as f:
            json.dump(sk, f, indent=1)
            f.write("\n")


def place_character(by, cid, parts, cx, floor_y, H):
    c = by[cid]
    nx, ny = (cx - 0.4) * PPU, (H - floor_y - 1.0) * PPU
    dx, dy = nx - c["x"], ny - c["y"]
    c["x"], c["y"] = r(nx), r(ny)
    # a character placed as one prefab line has no parts of its own in the level; an older skeleton's parts move along
    for p in parts:
        if p not in by:
            continue
        by[p]["x"] = r(by[p]["x"] + dx)
        by[p]["y"] = r(by[p]["y"] + dy)


def cls(name, value):
    return {"name": name, "type": "class", "propertytype": name, "value": value}


def r(v):
    return round(v, 2)


# ---------------------------------------------------------------------------------------------
# Modules: each takes the level and the x where it starts on a floor, builds itself and returns
# (end x, obstacle). An obstacle tells the planner what each character must do to cross it.
# ---------------------------------------------------------------------------------------------

class Obstacle:
    """What crossing a module asks of a character walking in direction d (+1 right, -1 left)."""
    def __init__(self, x0, x1, jump_for=(), lead=JUMP_LEAD, stop=None, kind=""):
        self.x0, self.x1, self.jump_for, self.lead, self.stop, self.kind = x0, x1, set(jump_for), lead, stop, kind


class Track:
    """A floor walked in one direction, with its obstacles in walking order."""
    def __init__(self, lvl, floor_y, direction, start, end):
        self.lvl, self.y, self.d = lvl, floor_y, direction
        self.start, self.end = start, end
        self.obstacles = []
        self.x = start

    def advance(self, dist):
        self.x += self.d * dist

    def span(self, w):
        a, b = self.x, self.x + self.d * w
        self.x = b
        return min(a, b), max(a, b)

    def pool(self, kind, w, diamond=None):
        lo, hi = self.span(w)
        self.lvl.hazard(kind, lo, self.y, w)
        jump = {"water": ("fire",), "lava": ("ice",), "goo": ("fire", "ice")}[kind]
        self.obstacles.append(Obstacle(lo, hi, jump, kind=kind))
        if diamond == "high":
            # over a pool the character who must jump it takes its own colour in the air
            col = "red" if kind == "water" else "blue"
            self.lvl.diamond(col, (lo + hi) / 2, self.y + 2.0)
        elif diamond == "low":
            # in a pool only the character it cannot hurt walks through, taking its own colour
            col = "blue" if kind == "water" else "red"
            self.lvl.diamond(col, (lo + hi) / 2, self.y + 0.5)

    def step(self, w, h):
        lo, hi = self.span(w)
        self.lvl.ground("step", lo, self.y, w, h)
        self.obstacles.append(Obstacle(lo, hi, ("fire", "ice"), lead=STEP_LEAD, kind="step"))
        return lo, hi

    def snow(self, w, tag="snow"):
        lo, hi = self.span(w)
        # the slippery strip replaces the floor under it
        self.lvl.ground(tag, lo, self.y - 0.3, w, 0.3, tag=tag, sprite=tag)
        self.obstacles.append(Obstacle(lo, hi, (), kind=tag))
        self.snow_spans.append((lo, hi))

    def diamond(self, colour, dy=0.5):
        self.lvl.diamond(colour, self.x, self.y + dy)

    def stop_at(self, x, frames, who=("fire", "ice"), kind="stop"):
        self.obstacles.append(Obstacle(x, x, (), stop=(frames, set(who)), kind=kind))


def lever_plank(lvl, apex, floor, fields):
    """A lever base on the floor and the plank lying on it, left end down."""
    lvl.add({"name": "lever base", "template": "../../templates/lever_base.tj",
             "x": r((apex - 0.3125) * PPU), "y": r((lvl.H - floor) * PPU)})
    tilt = -10.758
    cx, cy = apex * PPU, (lvl.H - floor - 0.28 - 0.11) * PPU
    w, h = 192.0, 14.08
    th = math.radians(tilt)
    x = cx - (w / 2 * math.cos(th) - h / 2 * math.sin(th))
    y = cy - (w / 2 * math.sin(th) + h / 2 * math.cos(th))
    lvl.add({"name": "lever", "template": "../../templates/lever.tj", "x": r(x), "y": r(y),
             "width": w, "height": h, "rotation": tilt, "properties": [cls("gatCan", fields)]})


def ground_track(lvl, start, end, floor_y=1.0):
    t = Track(lvl, floor_y, +1, start, end)
    t.snow_spans = []
    return t


# ---------------------------------------------------------------------------------------------
# The replay planner
# ---------------------------------------------------------------------------------------------

class Planner:
    def __init__(self, fire_x, ice_x):
        self.pos = {"fire": fire_x, "ice": ice_x}
        self.steered = "ice"
        self.lines = ["wait 30"]
        self.done = {"fire": set(), "ice": set()}

    def steer(self, who):
        if self.steered != who:
            self.lines += SWAP
            self.steered = who

    def walk(self, who, track, target):
        """Walks a character along a track to a target, jumping and stopping where its obstacles ask."""
        self.steer(who)
        d = track.d
        key = "Right" if d > 0 else "Left"
        cmp = ">" if d > 0 else "<"
        here = self.pos[who]
        for i, ob in enumerate(track.obstacles):
            if (track, i) in self.done[who]:
                continue
            near = ob.x0 if d > 0 else ob.x1
            if (near - here) * d < -0.01 or (near - target) * d > 0:
                continue
            self.done[who].add((track, i))
            if ob.stop and ob.stop[0] == "ferry":
                _, c1, c2, off = ob.stop
                self.lines.append(f"hold {key} until x {cmp} {near:.2f}")
                self.lines.append(f"wait until platform.x < {c1 + 0.03:.2f}")
                self.lines.append(f"hold {key} until x {cmp} {c1 + 0.1:.2f}")
                self.lines.append(f"wait until platform.x > {c2 - 0.03:.2f}")
                self.lines.append(f"hold {key} until x {cmp} {off:.2f}")
                here = off
            elif ob.stop:
                frames, whom = ob.stop
                if who in whom:
                    self.lines.append(f"hold {key} until x {cmp} {near:.2f}")
                    self.lines.append(f"wait {frames}")
            elif who in ob.jump_for:
                jp = near - d * ob.lead
                self.lines.append(f"hold {key} until x {cmp} {jp:.2f}")
                self.lines.append(f"hold {key}+Up for 4")
                self.lines.append(f"hold {key} for 20")
                self.lines.append(f"hold {key} until {who} ground")
        self.lines.append(f"hold {key} until x {cmp} {target:.2f}")
        self.pos[who] = target

    def raw(self, *lines):
        self.lines += lines


def mirror_level(lvl):
    """Turns a written level and its replay left for right: the track then runs right to left."""
    path = os.path.join(LEVELS, f"{lvl.index}.tmj")
    m = json.load(open(path))
    wpx = m["width"] * PPU
    world = m["layers"][0]
    for o in world["objects"]:
        if o.get("rotation"):
            w, h, th = o["width"], o["height"], math.radians(o["rotation"])
            cx = o["x"] + w / 2 * math.cos(th) - h / 2 * math.sin(th)
            cy = o["y"] + w / 2 * math.sin(th) + h / 2 * math.cos(th)
            cx, th = wpx - cx, -th
            o["rotation"] = r(math.degrees(th))
            o["x"] = r(cx - (w / 2 * math.cos(th) - h / 2 * math.sin(th)))
            o["y"] = r(cy - (w / 2 * math.sin(th) + h / 2 * math.cos(th)))
            for prop in o.get("properties", []):
                if prop["name"] == "gatCan":
                    # tipped the other way, the lever's first side is now the open one
                    v = prop["value"]
                    v["pos1"], v["pos2"] = v.get("pos2"), v.get("pos1")
        elif o.get("template", "").endswith("lever_base.tj"):
            o["x"] = r(wpx - o["x"] - 40)
        elif o.get("width"):
            o["x"] = r(wpx - o["x"] - o["width"])
        else:
            o["x"] = r(wpx - o["x"])
    with open(path, "w") as f:
        json.dump(m, f, indent=1)
        f.write("\n")
    rpath = os.path.join(REPLAYS, f"{lvl.index}.replay")
    out = []
    for line in open(rpath).read().splitlines():
        if line.startswith("#") or line.startswith("level"):
            out.append(line)
            continue
        w = line.split()
        w = [{"Right": "Left", "Left": "Right"}.get(x, x) for x in w]
        w = [x.replace("Right+", "@+").replace("Left+", "Right+").replace("@+", "Left+") for x in w]
        for i in range(len(w) - 2):
            if w[i] in ("x", "platform.x") and w[i + 1] in ("<", ">"):
                w[i + 1] = "<" if w[i + 1] == ">" else ">"
                w[i + 2] = f"{m['width'] - float(w[i + 2]):.2f}"
        out.append(" ".join(w))
    with open(rpath, "w") as f:
        f.write("\n".join(out) + "\n")


def write_replay(lvl, planner, comment):
    body = [f"# Level {lvl.index}: {comment}", "# written by tools/LevelGen/levelgen.py", f"level {lvl.index}"]
    body += planner.lines
    body.append("until won within 300")
    with open(os.path.join(REPLAYS, f"{lvl.index}.replay"), "w") as f:
        f.write("\n".join(body) + "\n")


# ---------------------------------------------------------------------------------------------
# Building a level from a module list
# ---------------------------------------------------------------------------------------------

GATE_H = 2.4          # gate height, units; a jump's feet reach about 2.15 above the floor
UPPER_RISE = 2.8      # the upper floor stands this far above the ground floor, units; a push pad lifts a character about 3.5
UPPER_THICK = 0.32
PAD_W = 2.0
FLOOR_TOP = 2.5      # top of the ground floor, units


def build(index, title, mods, lower=None, upper=None, width=None, leader="ice", gap=2.3, mirror=False,
          bg="bg_temple_brown", colour="#1d2330", par=30):
    """mods: modules of the ground track; upper: modules of the upper floor (reached by a pad)."""
    W = width or 60
    lvl = Level(index, title, W, 12, bg, colour)
    lvl.par = par
    follower = "fire" if leader == "ice" else "ice"
    has_upper = upper is not None
    # a thick floor keeps the characters above the on-screen buttons
    floor = FLOOR_TOP
    UPPER_TOP = floor + UPPER_RISE
    t = ground_track(lvl, 1.0, W - 1, floor)
    t.holes = []
    t.x = 4.6  # both characters start left of here
    coord = []  # choreographies, in track order
    uses = set()

    def wall_top(x):
        return lvl.H - 1

    for m in mods:
        t.advance(gap)
        k = m[0]
        if k == "pool":
            t.pool(m[1], m[2], m[3] if len(m) > 3 else None)
            uses.add({"water": "water", "lava": "lava", "goo": "goo"}[m[1]])
        elif k == "step":
            t.step(m[1], m[2])
            uses.add("steps")
        elif k == "snow" or k == "freeze":
            lo, hi = t.x, t.x + m[1]
            t.holes.append((lo, hi))
            lvl.ground(k, lo, 0, m[1], floor, tag=k, sprite=k)
            t.x = hi
            t.obstacles.append(Obstacle(lo, hi, (), kind=k))
            uses.add(k == "snow" and "snow" or "frozen ground")
        elif k == "diamond":
            t.diamond(m[1], m[2] if len(m) > 2 else 0.5)
        elif k == "space":
            t.advance(m[1])
        elif k == "shared":
            s = t.x
            a, g = s + 1.0, s + 4.2
            b = g + 2.5
            gid, shut, opened = lvl.gate("shared gate", g, floor, GATE_H)
            lvl.wall("wall over gate", g - 0.25, floor + GATE_H, 0.5, wall_top(g) - floor - GATE_H)
            lvl.button("shared button A", a, floor, gid, shut, opened, g, shared=True)
            lvl.button("shared button B", b, floor, gid, shut, opened, g, shared=True)
            coord.append(("shared", a, g, b))
            t.x = b + 1.5
            uses.add("shared buttons")
        elif k == "own":
            # a button of its own held by one character while the other walks through; the second
            # button beyond opens the same way back for the first
            s = t.x
            a, g = s + 1.0, s + 4.2
            b = g + 2.5
            g1, sh1, op1 = lvl.gate("gate one", g, floor, GATE_H)
            lvl.wall("wall over gate", g - 0.25, floor + GATE_H, 0.5, wall_top(g) - floor - GATE_H)
            lvl.button("button one", a, floor, g1, sh1, op1, g, shared=False)
            coord.append(("own", a, g, b))
            t.x = g + 1.5
            uses.add("button of its own")
        elif k == "timed":
            s = t.x
            bx, g = s + 1.0, s + 3.6
            gid, shut, opened = lvl.gate("timed gate", g, floor, GATE_H)
            lvl.wall("wall over timed gate", g - 0.25, floor + GATE_H, 0.5, wall_top(g) - floor - GATE_H)
            lvl.button("timed button", bx, floor, gid, shut, opened, g, shared=False, timed=m[1] if len(m) > 1 else 4)
            t.stop_at(bx, int(GATE_H * 60) + BUTTON_WAIT, kind="timed")
            t.x = g + 1.0
            uses.add("timed button")
        elif k == "ferry":
            # a goo pit crossed on moving ground: wait on the edge for the platform, ride it over
            # standing still, and step off when it reaches the far side
            s0 = t.x
            pit0, pit1 = s0, s0 + m[1]
            pw = 2.0
            t.holes.append((pit0, pit1))
            lvl.ground("goo pit bottom", pit0, 0, pit1 - pit0, floor - 1.0)
            lvl.hazard("goo", pit0, floor - 1.0, pit1 - pit0)
            c1, c2 = pit0 + pw / 2 + 0.05, pit1 - pw / 2 - 0.05
            m1 = lvl.point("ferry near end", c1, floor - 0.15)
            m2 = lvl.point("ferry far end", c2, floor - 0.15)
            lvl.rect("ferry", c1 - pw / 2, floor - 0.3, pw, 0.3, "ground.tj",
                     props=[cls("SpriteRenderer", {"sprite": "platform", "drawMode": "Tiled"}),
                            cls("moveGround", {"pos1": m1, "pos2": m2})])
            t.obstacles.append(Obstacle(pit0 - 0.5, pit0 - 0.5, (), kind="ferry",
                                        stop=("ferry", c1, c2, pit1 + 0.9)))
            t.x = pit1
            uses.add("moving ground")
        elif k == "beam":
            # a beam from the ceiling opens the gate while it reaches the receiver in the floor;
            # a box stands in it: push the box off, wait for the gate, push the box on into the pit
            s0 = t.x
            rx = s0 + 2.2
            t.holes.append((rx - 0.5, rx + 0.5))
            lvl.ground("under the receiver", rx - 0.5, 0, 1.0, floor - 0.3)
            lvl.rect("receiver", rx - 0.5, floor - 0.3, 1.0, 0.3, tag="pos",
                     props=[cls("SpriteRenderer", {"sprite": "receiver"})])
            lvl.rect("box", rx - 0.45, floor, 0.9, 0.9, tag="box",
                     props=[{"name": "body", "type": "string", "value": "dynamic"},
                            {"name": "fixedRotation", "type": "bool", "value": True},
                            {"name": "friction", "type": "float", "value": 0.4},
                            cls("SpriteRenderer", {"sprite": "box"})])
            g = rx + 4.6
            gid, shut, opened = lvl.gate("beam gate", g, floor, GATE_H)
            lvl.wall("wall over beam gate", g - 0.25, floor + GATE_H, 0.5, wall_top(g) - floor - GATE_H)
            gshut = lvl.point("beam gate shut", g, shut)
            gopen = lvl.point("beam gate open", g, opened)
            aim = lvl.point("beam aim after the box", rx - 3.0, lvl.H - 2.0)
            src_y = lvl.H - 1.3
            lvl.rect("beam source", rx - 0.3, src_y - 0.3, 0.6, 0.6, props=[
                {"name": "collider", "type": "string", "value": "none"},
                cls("SpriteRenderer", {"sprite": "beam_source"}),
                cls("LineRenderer", {"width": 0.12, "color": "#ffffe080", "sortingOrder": 9}),
                cls("tia", {"huongChieu": {"x": 0, "y": -1}, "Rope": gid, "pos1": gshut, "pos2": gopen,
                            "pos12": aim, "pos13": aim, "pos14": aim})])
            pit0 = g + 1.2
            pit1 = pit0 + 1.1
            t.holes.append((pit0, pit1))
            lvl.ground("box pit bottom", pit0, 0, 1.1, floor - 0.9)
            t.stop_at(rx + 0.95, int(GATE_H * 60) + BUTTON_WAIT, who=(leader,), kind="beam")
            t.stop_at(rx + 1.6, 90, who=(follower,), kind="beam wait")
            t.stop_at(pit0 - 0.5, 60, who=(leader,), kind="box pit")
            t.x = pit1
            uses.add("beam")
        elif k == "freezepool":
            # water too wide for the fire character to jump; the ice character stands on the button,
            # the shutter slides out of the freezing beam and the water turns to snow for the fire
            if leader != "ice":
                raise ValueError(f"level {index}: the frozen pool needs the ice character in front")
            s0 = t.x
            bx = s0 + 1.0
            p0 = s0 + 3.0
            pw = m[1] if len(m) > 1 else 4.0
            p1 = p0 + pw
            cx = (p0 + p1) / 2
            t.holes.append((p0, p1))
            lvl.ground("under the pool", p0, 0, pw, floor - 1.0)
            snow = lvl.rect("snow bridge", p0, floor - 1.0, pw, 1.0, "snow_block.tj", tag="snow",
                            props=[{"name": "scaleX", "type": "float", "value": 0.05},
                                   cls("tanBang", {"snowScaleMax": 1})])
            lvl.objs[-1]["visible"] = False
            pool = lvl.rect("pool", p0, floor - 1.0, pw, 1.0, "water_block.tj", tag="watter",
                            props=[cls("dongBang", {"snow": snow, "snowScaleMax": 1})])
            lvl.rect("pool surface", p0, floor - 0.05, pw, 0.2, "water_hazard.tj", tag="watter",
                     props=[{"name": "parent", "type": "object", "value": pool}])
            sy = lvl.H - 1.6
            shutter = lvl.rect("shutter", cx - 0.6, sy - 0.9, 1.2, 0.25, "gate.tj")
            lvl.button("shutter button", bx, floor, shutter, sy - 0.775, sy - 0.775, cx, shared=False)
            # the button's markers slide the shutter sideways, out of the beam
            lvl.objs[-2]["x"] = r((cx + 1.5) * PPU)
            src_from = lvl.point("freezing beam from", cx, sy - 0.4)
            src_to = lvl.point("freezing beam toward", cx, floor - 0.5)
            lvl.rect("freezing beam", cx - 0.375, sy - 0.375, 0.75, 0.75, "beam_straight.tj",
                     props=[cls("LineRenderer", {"width": 0.12, "color": "#ff5ab4ff", "pattern": 0, "sortingOrder": 3}),
                            cls("tialv3", {"pos1": src_to, "pos2": src_from, "tiado": False})])
            t.stop_at(bx, 200, who=("ice",), kind="freeze")
            t.x = p1
            uses.add("freezing beam")
        elif k == "mirrorlever":
            # the lever's other mode: tipped right end down it turns the mirror, whose second line
            # then falls on the receiver in the floor and opens the gate
            if mirror:
                raise ValueError(f"level {index}: a mirror-mode lever cannot be mirrored (its angles are fixed)")
            s0 = t.x
            apex = s0 + 2.0
            mx, sy = apex + 3.5, floor + 4.0
            rx = mx - 0.59
            g = mx + 2.2
            t.holes.append((rx - 0.5, rx + 0.5))
            lvl.ground("under the receiver", rx - 0.5, 0, 1.0, floor - 0.3)
            lvl.rect("receiver", rx - 0.5, floor - 0.3, 1.0, 0.3, tag="pos",
                     props=[cls("SpriteRenderer", {"sprite": "receiver"})])
            mirror_id = lvl.rect("mirror", mx - 0.2, sy - 0.2, 0.4, 0.4, "mirror.tj")
            aim2 = lvl.point("second line aim", mx - 3.0, sy + 0.5)
            lvl.objs[-1]["properties"] = [{"name": "parent", "type": "object", "value": mirror_id}]
            stand_in = lvl.point("second mirror stand-in", mx, sy + 2.0)
            start = lvl.point("beam start", mx - 3.6, sy)
            aim1 = lvl.point("beam aim", mx, sy)
            line2 = lvl.add({"name": "beam after the mirror", "template": "../../templates/beam_line.tj",
                             "x": r(mx * PPU), "y": r((lvl.H - sy) * PPU)})
            gid, shut, opened = lvl.gate("mirror gate", g, floor, GATE_H)
            lvl.wall("wall over mirror gate", g - 0.25, floor + GATE_H, 0.5, wall_top(g) - floor - GATE_H)
            gshut = lvl.point("mirror gate shut", g, shut)
            gopen = lvl.point("mirror gate open", g, opened)
            lvl.rect("two-line beam", mx - 4.0 - 0.375, sy - 0.375, 0.75, 0.75, "beam_two.tj",
                     props=[cls("tia2", {"pos1": aim1, "pos2": start, "pos3": aim2, "lr2": line2,
                                         "Rope2": gid, "posR3": gopen, "posR4": gshut})])
            lever_plank(lvl, apex, floor, {"guong": mirror_id, "guong2": stand_in})
            t.obstacles.append(Obstacle(apex - 1.5, apex - 1.5, (follower,), lead=STEP_LEAD, kind="lever end"))
            t.stop_at(g - 1.0, 330, kind="mirror lever")
            t.x = g + 1.0
            uses.add("lever with a mirror")
        elif k == "lever":
            # a seesaw lying left end down: walked over to the right it tips and raises the gate
            # beyond its right end; the one who comes second jumps onto the raised left end
            s0 = t.x
            apex = s0 + 2.0
            g = apex + 1.5 + 1.1
            gid, shut, opened = lvl.gate("lever gate", g, floor, GATE_H)
            lvl.wall("wall over lever gate", g - 0.25, floor + GATE_H, 0.5, wall_top(g) - floor - GATE_H)
            up = lvl.point("lever gate open", g, floor + GATE_H * 1.5)
            down = lvl.point("lever gate shut", g, floor + GATE_H / 2)
            lever_plank(lvl, apex, floor, {"Rope": gid, "pos1": up, "pos2": down})
            t.obstacles.append(Obstacle(apex - 1.5, apex - 1.5, (follower,), lead=STEP_LEAD, kind="lever end"))
            t.stop_at(apex + 1.2, int(GATE_H * 60) + BUTTON_WAIT, kind="lever")
            t.x = g + 1.0
            uses.add("lever")
        elif k == "box":
            s = t.x
            box_l = s + 0.5
            pit0 = box_l + 2.95
            pit1 = pit0 + 1.1
            g = pit1 + 2.15
            t.holes.append((pit0, pit1))
            lvl.ground("pit bottom", pit0, 0, 1.1, floor - 0.9)
            lvl.rect("box", box_l, floor, 0.9, 0.9, tag="box",
                     props=[{"name": "body", "type": "string", "value": "dynamic"},
                            {"name": "fixedRotation", "type": "bool", "value": True},
                            {"name": "friction", "type": "float", "value": 0.4},
                            cls("SpriteRenderer", {"sprite": "box"})])
            gid, shut, opened = lvl.gate("box gate", g, floor, GATE_H)
            lvl.wall("wall over box gate", g - 0.25, floor + GATE_H, 0.5, wall_top(g) - floor - GATE_H)
            lvl.button("box button", (pit0 + pit1) / 2, floor - 0.9, gid, shut, opened, g, shared=False)
            t.stop_at(pit0 - 0.5, 150, who=(leader,), kind="box")
            t.x = g + 1.0
            uses.add("box")
        else:
            raise ValueError(m)

    t.advance(gap)
    # each door waits for its own colour, so each colour has at least one diamond
    for col, cx in (("blue", 3.0), ("red", 3.7)):
        if col not in getattr(lvl, "colours", set()):
            lvl.diamond(col, cx + 2.2, floor + 0.5)
    doors = {}
    plan_lines = []
    fire_x, ice_x = (2.4, 3.8) if leader == "ice" else (3.8, 2.4)
    p = Planner(fire_x, ice_x)
    if leader == "fire":
        p.steer("fire")
    # the choreographies at the gates
    for c in coord:
        kind, a, g, b = c
        if kind == "shared":
            p.walk(leader, t, g - 1.0)
            p.walk(follower, t, a)
            p.raw(f"wait {int(GATE_H * 60) + BUTTON_WAIT}")
            p.walk(leader, t, b)
            p.raw("wait 20")
            p.walk(follower, t, g + 1.2)
        elif kind == "own":
            # the follower holds the button while the leader walks through; the leader waits
            # beyond; the follower then runs through before the gate is down again
            p.walk(leader, t, g - 1.0)
            p.walk(follower, t, a)
            p.raw(f"wait {int(GATE_H * 60) + BUTTON_WAIT}")
            p.walk(leader, t, g + 2.8)
    if has_upper:
        # a ledge at the right end, reached by the pad against the right wall, holds the upper
        # modules and the doors; nothing on the ground track lies under it, so no jump hits it
        def width_of(m):
            return {"pool": lambda: m[2], "step": lambda: m[1], "space": lambda: m[1]}.get(m[0], lambda: 0)()
        ledge_len = 1.0 + sum(gap + width_of(m) for m in upper) + gap + 4.2
        ledge_l = t.x + 0.5
        pad_l = ledge_l + ledge_len + 0.25
        W = int(math.ceil(pad_l + PAD_W + 1.0))
        pad_l = W - 1 - PAD_W
        ledge_len = pad_l - 0.25 - ledge_l
        lvl.W = W
        end_ground = t.x
        lvl.rect("push pad", pad_l, floor, PAD_W, UPPER_TOP + 0.8 - floor, "pad.tj")
        uses.add("push pad")
        u = Track(lvl, UPPER_TOP, -1, pad_l - 0.25, ledge_l)
        u.snow_spans = []
        u.x = pad_l - 0.25 - 1.0
        for m in upper:
            u.advance(gap)
            k = m[0]
            if k == "pool":
                u.pool(m[1], m[2], m[3] if len(m) > 3 else None)
                uses.add(m[1])
            elif k == "step":
                u.step(m[1], m[2])
            elif k == "diamond":
                u.diamond(m[1], m[2] if len(m) > 2 else 0.5)
            elif k == "space":
                u.advance(m[1])
            else:
                raise ValueError(m)
        door_far = ledge_l + 0.9
        door_near = door_far + 2.0
        lvl.ground("ledge", ledge_l, UPPER_TOP - UPPER_THICK, ledge_len, UPPER_THICK)
        lvl.wall("ledge rail", ledge_l, UPPER_TOP, 0.3, 0.8)
        doors[DOOR_I if leader == "ice" else DOOR_F] = (door_far, UPPER_TOP)
        doors[DOOR_F if leader == "ice" else DOOR_I] = (door_near, UPPER_TOP)
        for who, door in ((leader, door_far), (follower, door_near)):
            p.walk(who, t, pad_l + 0.85)
            p.raw(f"until y > {UPPER_TOP + 0.75:.2f}")
            p.walk(who, u, door + 0.9)
            p.raw(f"hold Left until {who} door open", "hold Left for 10")
        tracks = (t, u)
    else:
        door_far = t.x + 2.9
        door_near = t.x + 0.9
        W = int(math.ceil(door_far + 0.6 + 1.0))
        lvl.W = W
        doors[DOOR_I if leader == "ice" else DOOR_F] = (door_far, floor)
        doors[DOOR_F if leader == "ice" else DOOR_I] = (door_near, floor)
        for who, door in ((leader, door_far), (follower, door_near)):
            p.walk(who, t, door - 0.9)
            p.raw(f"hold Right until {who} door open", "hold Right for 10")
        tracks = (t,)
    # the ground floor, with holes for pits and slippery strips
    x = 1.0
    for lo, hi in sorted(t.holes) + [(lvl.W - 1.0, lvl.W - 1.0)]:
        if lo - x > 0.01:
            lvl.ground("floor", x, 0, lo - x, floor)
        x = hi
    lvl.wall("wall left", 0, 0, 1, lvl.H)
    lvl.wall("wall right", lvl.W - 1, 0, 1, lvl.H)
    lvl.ground("ceiling", 1, lvl.H - 1, lvl.W - 2, 1)
    lvl.write(fire_x, ice_x, floor, doors)
    lvl.uses = uses
    write_replay(lvl, p, title)
    if mirror:
        mirror_level(lvl)
    return lvl


# ---------------------------------------------------------------------------------------------
# The level set
# ---------------------------------------------------------------------------------------------

BGS = ["bg_temple_brown", "bg_temple_green", "bg_temple_blue"]
COLOURS = ["#1d2330", "#1c1a16", "#14211a", "#161a26"]


def normal_levels():
    """Levels 7-21: one new thing at a time, then together."""
    L = {}
    L[7] = dict(title="Water and lava", par=25, mods=[
        ("pool", "water", 1.4, "low"), ("pool", "lava", 1.4, "low"), ("diamond", "white")])
    L[8] = dict(title="The black pool", par=30, mods=[
        ("pool", "lava", 1.2, "high"), ("pool", "goo", 1.4), ("pool", "water", 1.2, "high"),
        ("pool", "goo", 1.0)])
    L[9] = dict(mirror=True, title="Steps", par=30, mods=[
        ("step", 2.5, 0.7), ("pool", "water", 1.2, "low"), ("step", 3.0, 1.2), ("diamond", "red"),
        ("pool", "lava", 1.5, "low"), ("step", 2.0, 0.5)])
    L[10] = dict(title="Snow", par=30, leader="fire", mods=[
        ("pool", "water", 1.3, "low"), ("snow", 4.0), ("diamond", "white"), ("pool", "lava", 1.3, "low"),
        ("snow", 3.0), ("pool", "goo", 1.2)])
    L[11] = dict(title="Frozen ground", par=35, mods=[
        ("freeze", 3.5), ("step", 2.0, 0.8), ("pool", "lava", 1.2, "high"), ("freezepool", 4.0),
        ("diamond", "red"), ("pool", "water", 1.4, "low"), ("step", 1.5, 1.0)])
    L[12] = dict(mirror=True, title="The box", par=35, mods=[
        ("pool", "lava", 1.2, "low"), ("box",), ("pool", "water", 1.2, "low"), ("diamond", "white")])
    L[13] = dict(title="Hold the gate", par=40, mods=[
        ("pool", "water", 1.2, "low"), ("shared",), ("pool", "lava", 1.4, "low"), ("pool", "goo", 1.0)])
    L[14] = dict(title="Two gates and a box", par=50, leader="fire", mods=[
        ("shared",), ("pool", "lava", 1.3, "high"), ("box",), ("pool", "water", 1.3, "low"),
        ("diamond", "white")])
    L[15] = dict(mirror=True, title="Against the clock", par=40, mods=[
        ("pool", "water", 1.2, "high"), ("timed", 4), ("pool", "lava", 1.2, "high"), ("timed", 3),
        ("pool", "goo", 1.2)])
    L[16] = dict(title="The lever", par=40, mods=[
        ("pool", "water", 1.2, "low"), ("lever",), ("pool", "lava", 1.3, "high"), ("mirrorlever",),
        ("pool", "goo", 1.1)])
    L[17] = dict(title="The updraft", par=45, width=30, mods=[
        ("pool", "lava", 1.3, "low"), ("pool", "water", 1.3, "low"), ("step", 2.0, 0.8)],
        upper=[("pool", "goo", 1.2), ("diamond", "white"), ("pool", "water", 1.2), ("pool", "lava", 1.2)])
    L[18] = dict(mirror=True, title="Timed ascent", par=50, width=34, leader="fire", mods=[
        ("pool", "water", 1.2, "low"), ("timed", 4), ("pool", "lava", 1.2, "high"), ("snow", 3.0)],
        upper=[("pool", "goo", 1.0), ("pool", "lava", 1.2, "high"), ("pool", "water", 1.2, "high")])
    L[19] = dict(title="Lever, box and gate", par=60, leader="fire", mods=[
        ("snow", 3.0), ("box",), ("pool", "lava", 1.2, "low"), ("lever",), ("shared",),
        ("pool", "water", 1.2, "high")])
    L[21] = dict(title="Beam, gate and updraft", par=60, width=40, leader="fire", mods=[
        ("pool", "lava", 1.2, "low"), ("beam",), ("shared",), ("pool", "water", 1.2, "low")],
        upper=[("pool", "goo", 1.2), ("pool", "water", 1.3, "high"), ("pool", "lava", 1.3, "high")])
    return L


# easy level titles by the mechanism each one shows, taken in turn
EASY_TITLES = {
    None: ["Puddles", "Red and blue", "Two pools", "Easy going"],
    "box": ["A box to push", "The crate pit", "Last easy box", "Box and pit"],
    "shared": ["Hold it open", "Side by side", "Together", "Hold the door"],
    "timed": ["Before it shuts", "Ticking gate", "Quick feet"],
    "snow": ["Snowfield", "Soft snow", "Slippery path"],
    "ferry": ["Little boat", "Over the goo", "The slow raft"],
    "freeze": ["Frost walk", "Icy tiles", "Cold floor"],
    "lever": ["Tip the plank", "Seesaw", "See it saw"],
    "step": ["One small step", "High step", "Hop over"],
    "beam": ["Light the way", "Out of the light", "Sunbeam"],
    "freezepool": ["Frozen pond", "Ice bridge", "Cold light"],
}


def easy_levels():
    """Levels 22-50: short and gentle, wide pools and at most one mechanism each."""
    L = {}
    used = {}
    mechanisms = [None, ("box",), ("shared",), ("timed", 5), ("snow", 3.0), ("ferry", 4.0), ("freeze", 3.0),
                  ("lever",), ("beam",), ("freezepool", 3.6), ("step", 2.5, 0.6)]
    for i in range(22, 51):
        k = i - 22
        mods = []
        first, second = ["water", "lava"] if k % 2 == 0 else ["lava", "water"]
        mods.append(("pool", first, round(0.9 + 0.05 * (k % 7), 2), "low"))
        mech = mechanisms[k % len(mechanisms)]
        if mech:
            mods.append(mech)
        mods.append(("pool", second, round(0.9 + 0.05 * ((k * 3) % 7), 2), "low"))
        if k % 3 == 2:
            mods.append(("diamond", "white"))
        if k % 5 == 4:
            mods.append(("pool", "goo", 1.0))
        gap = round(2.3 + 0.1 * ((k * 5) % 9), 2)
        names = EASY_TITLES[mech[0] if mech else None]
        used[names[0]] = used.get(names[0], -1) + 1
        plan = dict(title=names[used[names[0]] % len(names)], par=20 + 5 * (1 if mech else 0), mods=mods, gap=gap,
                    leader="fire" if k % 4 == 3 and mech != ("freezepool", 3.6) else "ice")
        if k % 6 == 5:
            # a few easy levels end with a ride up the push pad to a short upper floor
            plan["width"] = 30 + (k % 3)
            plan["upper"] = [("pool", "goo" if k % 2 else "water", 1.0), ("diamond", "white")]
            plan["par"] += 10
        if "upper" in plan:
            plan["title"] += " and up"
        plan["mirror"] = k % 2 == 1
        L[i] = plan
    return L


def finale():
    return {51: dict(title="The last temple", par=60, width=44, mods=[
        ("box",), ("pool", "lava", 1.2, "high"), ("shared",), ("ferry", 4.5), ("beam",),
        ("freezepool", 4.0), ("timed", 4)],
        upper=[("pool", "water", 1.2, "high"), ("diamond", "white"), ("pool", "goo", 1.2)])}


def all_levels():
    L = {}
    L.update(normal_levels())
    L.update(easy_levels())
    L.update(finale())
    L.pop(20, None)  # built by hand: content/scenes/levels/20.tmj
    return L


# titles of the levels other hands built; their mechanisms are read from their files
OTHER_TITLES = {1: "First steps", 2: "Two of a kind", 3: "Up and over", 4: "Gates and the lever",
                5: "The blue beam", 6: "The gold beam", 20: "Chains and the ferry"}

# what a level file shows, by the tags and components in it
SIGNS = [("watter", "water"), ("\"Fire\"", "lava"), ("black", "goo"), ("\"snow\"", "snow"),
         ("\"freeze\"", "frozen ground"), ("\"box\"", "box"), ("controllerRope\"", "shared buttons"),
         ("controllerRope2", "button of its own"), ("deNut", "timed button"), ("gatCan", "lever"),
         ("phanLuc", "push pad"), ("pad.tj", "push pad"), ("button_shared", "shared buttons"),
         ("button_own", "button of its own"), ("\"tia", "beam"), ("guong", "mirrors"),
         ("dongBang", "freeze"), ("tanBang", "melt"), ("moveGround", "moving ground"), ("xich", "chains"),
         ("lever.tj", "lever"), ("hazard_water", "water"), ("hazard_fire", "lava"), ("hazard_black", "goo")]


def mechanisms_of(index):
    path = os.path.join(LEVELS, f"{index}.tmj")
    if not os.path.exists(path):
        return None
    text = open(path).read()
    return ", ".join(sorted({name for sign, name in SIGNS if sign in text}))


def verify(which):
    """Plays the written replays headless; returns {level: frames} of those that win."""
    import subprocess
    import tempfile
    import shutil
    folder = tempfile.mkdtemp(prefix="levelgen-")
    try:
        for i in which:
            shutil.copy(os.path.join(REPLAYS, f"{i}.replay"), folder)
        out = subprocess.run(["dotnet", "run", "--project", os.path.join(ROOT, "tools", "GameCli"), "-c", "Release",
                              "--", "replay", folder, "--content", os.path.join(ROOT, "content")],
                             capture_output=True, text=True).stdout
    finally:
        shutil.rmtree(folder)
    won = {}
    for line in out.splitlines():
        w = line.split()
        if len(w) >= 5 and w[0].endswith(".replay") and w[3] == "won":
            won[int(w[2])] = int(w[4])
        elif line.startswith("      "):
            print(line.strip())
    return won


def write_table(rows):
    lines = ["# Levels", "",
             "One line per level: index, title, mechanisms, par time (the committed replay's time, rounded up",
             "to five seconds). Levels 7-51 are written by `tools/LevelGen/levelgen.py`; run it again after",
             "changing it, it plays every replay headless before it writes this table.", "",
             "| index | title | mechanisms | par |", "|---|---|---|---|"]
    for i in range(1, 52):
        if i in rows:
            title, mechs, par = rows[i]
            if not isinstance(par, int):
                continue
            lines.append(f"| {i} | {title} | {mechs} | {par} s |")
        elif i in OTHER_TITLES and mechanisms_of(i) is not None:
            lines.append(f"| {i} | {OTHER_TITLES[i]} | {mechanisms_of(i)} | {rows.get(-i, '')} |")
    with open(os.path.join(ROOT, "content", "levels.md"), "w") as f:
        f.write("\n".join(lines) + "\n")


def main(argv):
    plans = all_levels()
    which = [int(a) for a in argv] or sorted(plans)
    rows = {}
    for i in which:
        s = dict(plans[i])
        title = s.pop("title")
        par = s.pop("par")
        mods = s.pop("mods")
        s.setdefault("bg", BGS[i % 3])
        s.setdefault("colour", COLOURS[i % 4])
        lvl = build(i, title, mods, par=par, **s)
        print(f"{i}: {title} ({lvl.W} x {lvl.H}) {', '.join(sorted(lvl.uses))}")
        rows[i] = (title, ", ".join(sorted(lvl.uses)))
    won = verify(which)
    lost = [i for i in which if i not in won]
    if argv:
        print(f"won {len(won)} of {len(which)}; lost: {lost}")
        return 1 if lost else 0
    table = {i: (t, m, 5 * math.ceil(won.get(i, 0) / 60 / 5)) for i, (t, m) in rows.items()}
    # the hand-built levels' par comes from their own replays
    others = [i for i in OTHER_TITLES if os.path.exists(os.path.join(REPLAYS, f"{i}.replay"))]
    for i, frames in verify(others).items():
        table[-i] = f"{5 * math.ceil(frames / 60 / 5)} s"
    write_table(table)
    print(f"won {len(won)} of {len(which)}; lost: {lost}")
    return 1 if lost else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
