"""Small toolkit for writing skeleton files: bones with a setup pose, shapes given in the
skeleton's setup space, sampled animations with key reduction, and a chain simulation for
follow-through (scarves, tails)."""
import math

FPS = 30


def f(v):
    s = f"{v:.4f}"
    if "." in s:
        s = s.rstrip("0").rstrip(".")
    return "0" if s in ("-0", "") else s


def lerp(a, b, t):
    return a + (b - a) * t


def smooth(t):
    t = max(0.0, min(1.0, t))
    return t * t * (3 - 2 * t)


def spline(keys, t, period=None):
    """Catmull-Rom through (time, value) keys; wraps when a period is given, eases at the ends otherwise."""
    n = len(keys)
    if n == 1:
        return keys[0][1]
    if period is not None:
        t = t % period
        ext = [(keys[-1][0] - period, keys[-1][1])] + list(keys) + [(keys[0][0] + period, keys[0][1]), (keys[1][0] + period, keys[1][1])]
        if ext[1][0] > 0:
            ext = [(keys[-2][0] - period, keys[-2][1])] + ext
    else:
        if t <= keys[0][0]:
            return keys[0][1]
        if t >= keys[-1][0]:
            return keys[-1][1]
        ext = [keys[0]] + list(keys) + [keys[-1]]
    for i in range(1, len(ext) - 2):
        t0, v0 = ext[i]
        t1, v1 = ext[i + 1]
        if t0 <= t <= t1:
            tp, vp = ext[i - 1]
            tn, vn = ext[i + 2]
            h = t1 - t0
            if h <= 0:
                return v1
            u = (t - t0) / h
            # tangents scaled to the segment (non-uniform Catmull-Rom); flat at clamped ends
            m0 = 0.0 if tp == t0 else (v1 - vp) / (t1 - tp) * h
            m1 = 0.0 if tn == t1 else (vn - v0) / (tn - t0) * h
            u2, u3 = u * u, u * u * u
            return (2 * u3 - 3 * u2 + 1) * v0 + (u3 - 2 * u2 + u) * m0 + (-2 * u3 + 3 * u2) * v1 + (u3 - u2) * m1
    return keys[-1][1]


def keyed(keys, period=None):
    """Pose keys [(time, pose)] -> function t -> pose, each value a Catmull-Rom curve."""
    names = list(keys[0][1].keys())

    def at(t):
        out = {}
        for n in names:
            v0 = keys[0][1][n]
            if isinstance(v0, tuple):
                out[n] = tuple(spline([(k[0], k[1][n][i]) for k in keys], t, period) for i in range(len(v0)))
            else:
                out[n] = spline([(k[0], k[1][n]) for k in keys], t, period)
        return out
    return at


def hermite(points, t):
    """Piecewise cubic through (time, value, slope) points; linear where both slopes match the chord."""
    for i in range(len(points) - 1):
        t0, p0, m0 = points[i]
        t1, p1, m1 = points[i + 1]
        if t0 <= t <= t1:
            h = t1 - t0
            u = (t - t0) / h
            u2, u3 = u * u, u * u * u
            return (2 * u3 - 3 * u2 + 1) * p0 + (u3 - 2 * u2 + u) * h * m0 + (-2 * u3 + 3 * u2) * p1 + (u3 - u2) * h * m1
    raise ValueError(f"time {t} outside the curve")


def rdp(times, values, tol):
    """Keeps the keys needed so linear interpolation stays within tol of every sample."""
    keep = [0, len(times) - 1]

    def err(i, a, b):
        u = (times[i] - times[a]) / (times[b] - times[a])
        return max(abs(values[i][k] - (values[a][k] + (values[b][k] - values[a][k]) * u)) for k in range(len(values[i])))

    stack = [(0, len(times) - 1)]
    while stack:
        a, b = stack.pop()
        if b - a < 2:
            continue
        worst, wi = 0.0, -1
        for i in range(a + 1, b):
            e = err(i, a, b)
            if e > worst:
                worst, wi = e, i
        if worst > tol:
            keep.append(wi)
            stack.append((a, wi))
            stack.append((wi, b))
    return sorted(set(keep))


class Rig:
    def __init__(self, name):
        self.name = name
        self.bones = {}
        self.order = []
        self.slots = []
        self.iks = []
        self.events = []
        self.skins = {}
        self.anims = []
        self.mixes = []
        self.default_mix = 0.1

    # --- setup ---
    def bone(self, name, parent=None, x=0.0, y=0.0, rot=0.0, length=0.0):
        self.bones[name] = dict(parent=parent, x=x, y=y, rot=rot, len=length)
        self.order.append(name)

    def world(self, name):
        """Setup world transform (x, y, degrees) of a bone, no scale."""
        b = self.bones[name]
        if b["parent"] is None:
            return b["x"], b["y"], b["rot"]
        px, py, pr = self.world(b["parent"])
        c, s = math.cos(math.radians(pr)), math.sin(math.radians(pr))
        return px + c * b["x"] - s * b["y"], py + s * b["x"] + c * b["y"], pr + b["rot"]

    def to_local(self, bone, x, y):
        bx, by, br = self.world(bone)
        c, s = math.cos(math.radians(-br)), math.sin(math.radians(-br))
        dx, dy = x - bx, y - by
        return c * dx - s * dy, s * dx + c * dy

    def slot(self, name, bone, attachment=None, color=None, additive=False):
        self.slots.append((name, bone, attachment, color, additive))

    def ik(self, name, parent, child, target, bend):
        self.iks.append((name, parent, child, target, bend))

    def event(self, name):
        self.events.append(name)

    def mix(self, a, b, seconds):
        self.mixes.append((a, b, seconds))

    def slot_bone(self, slot):
        for s in self.slots:
            if s[0] == slot:
                return s[1]
        raise KeyError(slot)

    # --- shapes, given in setup skeleton space ---
    def ellipse(self, skin, slot, name, color, cx, cy, rx, ry, rot=0.0, segments=36):
        bone = self.slot_bone(slot)
        lx, ly = self.to_local(bone, cx, cy)
        br = self.world(bone)[2]
        self.skins.setdefault(skin, []).append(
            f"  ellipse {slot} {name} color={color} x={f(lx)} y={f(ly)} rx={f(rx)} ry={f(ry)} rot={f(rot - br)} segments={segments}")

    def capsule(self, skin, slot, name, color, a, b, ra, rb, segments=10):
        bone = self.slot_bone(slot)
        x1, y1 = self.to_local(bone, *a)
        x2, y2 = self.to_local(bone, *b)
        self.skins.setdefault(skin, []).append(
            f"  capsule {slot} {name} color={color} x1={f(x1)} y1={f(y1)} x2={f(x2)} y2={f(y2)} r1={f(ra)} r2={f(rb)} segments={segments}")

    def poly(self, skin, slot, name, color, points, smooth_passes=2):
        bone = self.slot_bone(slot)
        pts = " ".join(f"{f(px)},{f(py)}" for px, py in (self.to_local(bone, x, y) for x, y in points))
        self.skins.setdefault(skin, []).append(f"  poly {slot} {name} color={color} smooth={smooth_passes} points={pts}")

    # --- animations ---
    def anim(self, name, duration, sample, channels, events=(), pins=(), loop=False, tol=None):
        """sample(t) -> {channel: value}; channels: {channel: (kind, target, setup)}."""
        times = sorted(set([round(i / FPS, 6) for i in range(int(round(duration * FPS)) + 1)] + [round(p, 6) for p in pins if 0 <= p <= duration] + [round(duration, 6)]))
        samples = [sample(t) for t in times]
        self.anims.append((name, duration, times, samples, channels, list(events), set(round(p, 6) for p in pins), tol))

    def write(self, path, header):
        out = [header, f"skeleton {self.name}", f"mix default {f(self.default_mix)}"]
        for a, b, s in self.mixes:
            out.append(f"mix {a} {b} {f(s)}")
        out.append("")
        for n in self.order:
            b = self.bones[n]
            parts = [f"bone {n}"]
            if b["parent"]:
                parts.append(f"parent={b['parent']}")
            for k, key in (("x", "x"), ("y", "y"), ("rot", "rot"), ("len", "len")):
                if abs(b[key]) > 1e-9:
                    parts.append(f"{k}={f(b[key])}")
            out.append(" ".join(parts))
        for name, p, c, t, bend in self.iks:
            out.append(f"ik {name} parent={p} child={c} target={t} bend={bend}")
        out.append("")
        for name, bone, att, color, additive in self.slots:
            line = f"slot {name} bone={bone}"
            if color:
                line += f" color={color}"
            if additive:
                line += " blend=additive"
            if att:
                line += f" attachment={att}"
            out.append(line)
        out.append("")
        for e in self.events:
            out.append(f"event {e}")
        out.append("")
        for skin, lines in self.skins.items():
            out.append(f"skin {skin}")
            out.extend(lines)
            out.append("")
        for name, duration, times, samples, channels, events, pins, tol in self.anims:
            out.append(f"animation {name} duration={f(duration)}")
            for ch, (kind, target, setup) in channels.items():
                if ch not in samples[0]:
                    continue
                vals = []
                for s in samples:
                    v = s[ch]
                    if kind == "rotate":
                        vals.append((v - setup,))
                    elif kind == "translate":
                        vals.append((v[0] - setup[0], v[1] - setup[1]))
                    elif kind == "scale":
                        vals.append((v[0], v[1]))
                    else:
                        vals.append(tuple(v))
                t_tol = tol if tol is not None else (0.15 if kind == "rotate" else 0.0015 if kind == "translate" else 0.004)
                if kind == "color":
                    t_tol = 0.01
                idx = sorted(set(rdp(times, vals, t_tol) + [i for i, t in enumerate(times) if t in pins]))
                # Pinned keys split the reduction so they stay exact.
                out.append(f"  {kind} {target}")
                for i in idx:
                    v = vals[i]
                    if kind == "color":
                        r, g, b, a = (max(0, min(255, int(round(c * 255)))) for c in v)
                        out.append(f"    {f(times[i])} #{r:02X}{g:02X}{b:02X}{a:02X}")
                    else:
                        out.append(f"    {f(times[i])} " + " ".join(f(c) for c in v))
            if events:
                out.append("  events")
                for t, e in sorted(events):
                    out.append(f"    {f(t)} {e}")
            out.append("")
        with open(path, "w") as fh:
            fh.write("\n".join(out))


class Chain:
    """Follow-through for a hanging strip (scarf, tail): each segment leans away from the air its anchor
    moves through and sags under its weight, lagging behind the segment above it."""

    def __init__(self, lengths, rest_angles, drag=0.8, lags=None, flutter=6.0):
        self.lengths = lengths
        self.rest = rest_angles      # setup angles: the first relative to the anchor's frame, the rest to the segment above
        self.drag = drag             # how strongly speed pushes the strip back, against its weight
        self.lags = lags or [0.06 * (i + 1) for i in range(len(lengths))]
        self.flutter = flutter

    def run(self, anchor_at, frame_at, times, duration, period=None, start=None):
        """anchor_at(t) -> world (x, y) (including the body's own travel) and frame_at(t) -> degrees of the
        anchor's frame, for any t >= 0. Returns, per requested time, each segment's angle relative to its
        setup angle (degrees)."""
        h = 1.0 / (FPS * 8)
        span = duration if period is None else period
        total = span if period is None else period * 3
        offset = total - span
        # the strip's setup direction in the world when the anchor frame is at rest
        rest_world = []
        acc = 0.0
        for r in self.rest:
            acc += r
            rest_world.append(acc)
        cur = [frame_at(0.0) + w + (start[i] if start else 0.0) for i, w in enumerate(rest_world)]
        recorded = []
        n = int(round(total / h))
        prev = anchor_at(0.0)
        for k in range(n + 1):
            t = k * h
            ax, ay = anchor_at(t)
            vx, vy = (ax - prev[0]) / h if k else 0.0, (ay - prev[1]) / h if k else 0.0
            prev = (ax, ay)
            speed = math.hypot(vx, vy)
            drag_angle = math.degrees(math.atan2(-vy * self.drag - 1.0, -vx * self.drag))
            push = ((drag_angle - 270.0 + 180) % 360) - 180   # 0 when hanging straight down
            push *= min(1.0, speed * 1.5)
            frame = frame_at(t)
            for i in range(len(cur)):
                target = frame + rest_world[i] + push * (0.9 + 0.1 * i)
                target += self.flutter * min(1.0, speed) * (i + 1) * math.sin(2 * math.pi * (3.0 + speed * 2) * t - i * 1.2)
                d = ((target - cur[i] + 180) % 360) - 180
                cur[i] += d * (1 - math.exp(-h / self.lags[i]))
            if t >= offset - 1e-9:
                rel = []
                parent = frame
                for i in range(len(cur)):
                    rel.append(((cur[i] - parent - self.rest[i] + 180) % 360) - 180)
                    parent = cur[i]
                recorded.append((t - offset, rel))
        out = []
        j = 0
        for t in times:
            while j + 1 < len(recorded) and recorded[j + 1][0] <= t + 1e-9:
                j += 1
            out.append(recorded[j][1])
        return out
