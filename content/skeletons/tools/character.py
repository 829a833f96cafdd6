"""The character rig: one skeleton, skins 'Oska' and 'Ilvo', every body, face and gesture animation."""
import math
from rigkit import Rig, Chain, hermite, smooth, lerp, keyed, f, FPS

BODY = "#1C1A24"
BACK = "#2A2636"   # far limbs, a touch lighter so they separate from the body
EYE = "#FFF6E0"
RIM = "#4A4263"     # the lit edge of the near arm
OSKA = "#F08A3C"
ILVO = "#3CC6C0"

RUNG = 0.25          # ladder rung spacing the climbing steps are made for
WALK_SPEED = 1.05    # world units per second the walk's planted foot travels
RUN_SPEED = 2.7
HIP_Y = 0.40
FOOT_Y = 0.035       # ankle height when the sole is on the ground

STAND = dict(hx=0.0, hy=0.0, hr=0.0, lean=0.0, sq=1.0, sx=1.0, head=0.0, eye=1.0, blink=1.0, look=0.0,
             fR=(0.05, FOOT_Y), fL=(-0.04, FOOT_Y), tR=0.0, tL=0.0,
             hR=(0.07, 0.36), hL=(-0.05, 0.37), cr=0.0, acc=0.0)


def P(**kw):
    p = dict(STAND)
    p.update(kw)
    return p


def build():
    r = Rig("Character")
    r.default_mix = 0.12

    def bone_at(name, parent, wx, wy, wrot=None, length=0.0):
        if parent is None:
            r.bone(name, None, wx, wy, wrot or 0.0, length)
            return
        px, py, pr = r.world(parent)
        c, s = math.cos(math.radians(-pr)), math.sin(math.radians(-pr))
        dx, dy = wx - px, wy - py
        r.bone(name, parent, c * dx - s * dy, s * dx + c * dy, (wrot if wrot is not None else pr) - pr, length)

    bone_at("root", None, 0, 0)
    bone_at("hip", "root", 0, HIP_Y, 0)
    bone_at("torso", "hip", 0, HIP_Y, 90, 0.25)
    bone_at("head", "torso", 0, 0.65, 90, 0.5)
    bone_at("eye_R", "head", 0.13, 0.91, 0)
    bone_at("eye_L", "head", 0.035, 0.93, 0)
    # The face track blinks these; body animations shape the eyes above them, so a blink that holds
    # its last (open) pose never opens eyes that a body animation closes.
    bone_at("blink_R", "eye_R", 0.13, 0.91, 0)
    bone_at("blink_L", "eye_L", 0.035, 0.93, 0)
    bone_at("accent", "head", -0.1, 1.07, 160, 0.2)
    bone_at("scarf1", "torso", -0.03, 0.645, 235, 0.12)
    bone_at("scarf2", "scarf1", -0.03 + 0.12 * math.cos(math.radians(235)), 0.645 + 0.12 * math.sin(math.radians(235)), 250, 0.12)
    for side, x in (("R", 0.02), ("L", -0.035)):
        up, lo = f"arm_{side}_up", f"arm_{side}_lo"
        bone_at(up, "torso", x, 0.60, -95, 0.16)
        ex, ey = x + 0.16 * math.cos(math.radians(-95)), 0.60 + 0.16 * math.sin(math.radians(-95))
        bone_at(lo, up, ex, ey, -80, 0.15)
        hx, hy = ex + 0.15 * math.cos(math.radians(-80)), ey + 0.15 * math.sin(math.radians(-80))
        bone_at("Hand_right" if side == "R" else "Hand_left", lo, hx, hy, -80)
    for side, x in (("R", 0.03), ("L", -0.03)):
        th, sh = f"thigh_{side}", f"shin_{side}"
        bone_at(th, "hip", x, 0.38, -90, 0.2)
        bone_at(sh, th, x, 0.18, -90, 0.2)
        bone_at("Foot_right" if side == "R" else "Foot_left", sh, x, -0.02, 0)
    bone_at("Leg_re_IK", "root", *STAND["fR"])
    bone_at("Leg_li_IK", "root", *STAND["fL"])
    bone_at("Hand_re_IK", "root", *STAND["hR"])
    bone_at("Hand_li_IK", "root", *STAND["hL"])
    bone_at("Climb_Ref", "root", 0, 0)

    r.ik("leg_R", "thigh_R", "shin_R", "Leg_re_IK", 1)
    r.ik("leg_L", "thigh_L", "shin_L", "Leg_li_IK", 1)
    r.ik("arm_R", "arm_R_up", "arm_R_lo", "Hand_re_IK", -1)
    r.ik("arm_L", "arm_L_up", "arm_L_lo", "Hand_li_IK", -1)

    slots = [("scarf_tail2", "scarf2"), ("scarf_tail1", "scarf1"),
             ("arm_L_up", "arm_L_up"), ("arm_L_lo", "arm_L_lo"),
             ("thigh_L", "thigh_L"), ("shin_L", "shin_L"), ("foot_L", "Foot_left"),
             ("thigh_R", "thigh_R"), ("shin_R", "shin_R"), ("foot_R", "Foot_right"),
             ("ears", "head"), ("body", "torso"), ("hood", "accent"), ("head", "head"),
             ("eye_L", "blink_L"), ("eye_R", "blink_R"), ("scarf", "torso"),
             ("arm_R_up_rim", "arm_R_up"), ("arm_R_lo_rim", "arm_R_lo"),
             ("arm_R_up", "arm_R_up"), ("arm_R_lo", "arm_R_lo")]
    for name, bone in slots:
        r.slot(name, bone, name)

    for e in ("Footstep", "Climb_Start", "Climb_End"):
        r.event(e)

    shapes(r)
    animations(r)
    return r


def shapes(r):
    # Limbs and eyes are shared; the near limbs dark, the far ones a step lighter.
    for side, col in (("R", BODY), ("L", BACK)):
        sx = 0.02 if side == "R" else -0.035
        ex, ey = sx + 0.16 * math.cos(math.radians(-95)), 0.60 + 0.16 * math.sin(math.radians(-95))
        hx, hy = ex + 0.15 * math.cos(math.radians(-80)), ey + 0.15 * math.sin(math.radians(-80))
        r.capsule("default", f"arm_{side}_up", f"arm_{side}_up", col, (sx, 0.60), (ex, ey), 0.042, 0.036)
        r.capsule("default", f"arm_{side}_lo", f"arm_{side}_lo", col, (ex, ey), (hx, hy), 0.036, 0.045)
        if side == "R":
            # a lit edge around the near arm, so it reads where it crosses the body and the head
            r.capsule("default", "arm_R_up_rim", "arm_R_up_rim", RIM, (sx, 0.60), (ex, ey), 0.054, 0.048)
            r.capsule("default", "arm_R_lo_rim", "arm_R_lo_rim", RIM, (ex, ey), (hx, hy), 0.048, 0.057)
        lx = 0.03 if side == "R" else -0.03
        r.capsule("default", f"thigh_{side}", f"thigh_{side}", col, (lx, 0.38), (lx, 0.18), 0.058, 0.046)
        r.capsule("default", f"shin_{side}", f"shin_{side}", col, (lx, 0.18), (lx, -0.02), 0.046, 0.038)
        r.capsule("default", f"foot_{side}", f"foot_{side}", col, (lx - 0.01, -0.02), (lx + 0.075, -0.03), 0.038, 0.033)
    r.ellipse("default", "eye_R", "eye_R", EYE, 0.13, 0.91, 0.052, 0.072)
    r.ellipse("default", "eye_L", "eye_L", EYE, 0.035, 0.93, 0.038, 0.062)

    # Oska: a wide poncho, a pointed hood that trails back, an orange scarf.
    r.poly("Oska", "body", "body", BODY, [(-0.2, 0.29), (-0.05, 0.27), (0.1, 0.285), (0.21, 0.3), (0.17, 0.46), (0.1, 0.62), (0.0, 0.7), (-0.11, 0.64), (-0.17, 0.48)])
    r.ellipse("Oska", "head", "head", BODY, 0.02, 0.9, 0.27, 0.245)
    r.poly("Oska", "hood", "hood", BODY, [(-0.02, 1.12), (-0.16, 1.15), (-0.3, 1.16), (-0.4, 1.12), (-0.33, 1.08), (-0.24, 1.0), (-0.2, 0.88), (-0.02, 0.9)], 2)
    r.capsule("Oska", "scarf", "scarf", OSKA, (-0.13, 0.655), (0.13, 0.665), 0.048, 0.05)
    r.capsule("Oska", "scarf_tail1", "scarf_tail1", OSKA, (-0.03, 0.645), (-0.03 + 0.12 * math.cos(math.radians(235)), 0.645 + 0.12 * math.sin(math.radians(235))), 0.042, 0.036)
    s2x, s2y = -0.03 + 0.12 * math.cos(math.radians(235)), 0.645 + 0.12 * math.sin(math.radians(235))
    r.poly("Oska", "scarf_tail2", "scarf_tail2", OSKA, [(s2x - 0.02, s2y + 0.03), (s2x + 0.03, s2y + 0.01), (s2x + 0.12 * math.cos(math.radians(250)) + 0.03, s2y + 0.12 * math.sin(math.radians(250))),
                                                       (s2x + 0.13 * math.cos(math.radians(250)) - 0.01, s2y + 0.13 * math.sin(math.radians(250)) - 0.02), (s2x + 0.12 * math.cos(math.radians(250)) - 0.045, s2y + 0.12 * math.sin(math.radians(250)) + 0.01)], 2)

    # Ilvo: a round head with two small horns and a teal sprout, a long cape with a teal tail.
    r.poly("Ilvo", "body", "body", BODY, [(-0.2, 0.22), (-0.12, 0.26), (0.02, 0.285), (0.16, 0.3), (0.14, 0.46), (0.09, 0.62), (0.0, 0.69), (-0.1, 0.64), (-0.15, 0.46), (-0.19, 0.32)])
    r.ellipse("Ilvo", "head", "head", BODY, 0.02, 0.895, 0.25, 0.26)
    r.poly("Ilvo", "ears", "ears", BODY, [(-0.16, 1.0), (-0.22, 1.15), (-0.2, 1.19), (-0.1, 1.08), (0.06, 1.1), (0.12, 1.2), (0.15, 1.17), (0.16, 1.03), (0.0, 0.95)], 2)
    r.poly("Ilvo", "hood", "hood", ILVO, [(-0.1, 1.07), (-0.16, 1.16), (-0.25, 1.23), (-0.33, 1.22), (-0.28, 1.15), (-0.2, 1.1)], 2)
    r.capsule("Ilvo", "scarf", "scarf", ILVO, (-0.1, 0.43), (0.15, 0.43), 0.022, 0.024)
    r.poly("Ilvo", "scarf_tail1", "scarf_tail1", ILVO, [(-0.01, 0.66), (-0.06, 0.63), (s2x - 0.04, s2y), (s2x + 0.02, s2y + 0.02)], 1)
    r.poly("Ilvo", "scarf_tail2", "scarf_tail2", BODY, [(s2x - 0.04, s2y + 0.03), (s2x + 0.03, s2y + 0.02), (s2x + 0.13 * math.cos(math.radians(250)) + 0.02, s2y + 0.13 * math.sin(math.radians(250))), (s2x + 0.14 * math.cos(math.radians(250)) - 0.05, s2y + 0.14 * math.sin(math.radians(250)) + 0.02)], 2)


# ---------------------------------------------------------------- animation

def channels(r):
    b = r.bones
    return {
        "hip": ("translate", "hip", (b["hip"]["x"], b["hip"]["y"])),
        "hipr": ("rotate", "hip", b["hip"]["rot"]),
        "torso": ("rotate", "torso", b["torso"]["rot"]),
        "torsos": ("scale", "torso", (1, 1)),
        "head": ("rotate", "head", b["head"]["rot"]),
        "eyeRs": ("scale", "eye_R", (1, 1)),
        "eyeLs": ("scale", "eye_L", (1, 1)),
        "blinkRs": ("scale", "blink_R", (1, 1)),
        "blinkLs": ("scale", "blink_L", (1, 1)),
        "eyeRt": ("translate", "eye_R", (b["eye_R"]["x"], b["eye_R"]["y"])),
        "eyeLt": ("translate", "eye_L", (b["eye_L"]["x"], b["eye_L"]["y"])),
        "legR": ("translate", "Leg_re_IK", STAND["fR"]),
        "legL": ("translate", "Leg_li_IK", STAND["fL"]),
        "footR": ("rotate", "Foot_right", b["Foot_right"]["rot"]),
        "footL": ("rotate", "Foot_left", b["Foot_left"]["rot"]),
        "handR": ("translate", "Hand_re_IK", STAND["hR"]),
        "handL": ("translate", "Hand_li_IK", STAND["hL"]),
        "climb": ("translate", "Climb_Ref", (0, 0)),
        "acc": ("rotate", "accent", b["accent"]["rot"]),
        "scarf1": ("rotate", "scarf1", b["scarf1"]["rot"]),
        "scarf2": ("rotate", "scarf2", b["scarf2"]["rot"]),
    }


def to_channels(r, p, only=None):
    b = r.bones
    c = {
        "hip": (b["hip"]["x"] + p["hx"], b["hip"]["y"] + p["hy"]),
        "hipr": p["hr"],
        "torso": b["torso"]["rot"] + p["lean"],
        "torsos": (p["sx"], p["sq"]),
        "head": p["head"],
        "eyeRs": (1, max(0.05, p["eye"])),
        "eyeLs": (1, max(0.05, p["eye"])),
        "blinkRs": (1, max(0.05, p.get("blink", 1.0))),
        "blinkLs": (1, max(0.05, p.get("blink", 1.0))),
        # head space: x up, y back; looking forward moves the eyes toward -y
        "eyeRt": (b["eye_R"]["x"], b["eye_R"]["y"] - p["look"]),
        "eyeLt": (b["eye_L"]["x"], b["eye_L"]["y"] - p["look"] * 0.8),
        "legR": p["fR"], "legL": p["fL"],
        "footR": b["Foot_right"]["rot"] + p["tR"], "footL": b["Foot_left"]["rot"] + p["tL"],
        "handR": p["hR"], "handL": p["hL"],
        "climb": (0.0, p["cr"]),
        "acc": b["accent"]["rot"] + p["acc"],
    }
    if only is not None:
        c = {k: v for k, v in c.items() if k in only}
    else:
        # body animations leave the blink bones to the face track
        c.pop("blinkRs")
        c.pop("blinkLs")
    return c


def blend(a, b, u):
    out = {}
    for k in a:
        va, vb = a[k], b[k]
        out[k] = tuple(lerp(x, y, u) for x, y in zip(va, vb)) if isinstance(va, tuple) else lerp(va, vb, u)
    return out


def neck_and_frame(p):
    hipx, hipy = p["hx"], HIP_Y + p["hy"]
    a = p["hr"] + 90 + p["lean"]
    nx = hipx + 0.245 * math.cos(math.radians(a)) - 0.03 * math.cos(math.radians(a - 90))
    ny = hipy + 0.245 * math.sin(math.radians(a)) - 0.03 * math.sin(math.radians(a - 90))
    return (nx, ny), a


def add(r, name, duration, pose_at, loop=False, events=(), pins=(), velocity=(0.0, 0.0), only=None, scarf=True, scarf_start=None):
    ch = channels(r)
    period = duration if loop else None
    times = sorted(set([round(i / FPS, 6) for i in range(int(round(duration * FPS)) + 1)] + [round(x, 6) for x in pins] + [round(duration, 6)]))
    sims = None
    if scarf and only is None:
        def anchor(t):
            tt = t % duration if loop else min(t, duration)
            (nx, ny), _ = neck_and_frame(pose_at(tt))
            return nx + velocity[0] * t, ny + velocity[1] * t

        def frame(t):
            tt = t % duration if loop else min(t, duration)
            return neck_and_frame(pose_at(tt))[1]
        chain = Chain([0.12, 0.12], [145.0, 15.0], drag=0.8, lags=[0.07, 0.13], flutter=5.0)
        sims = dict(zip(times, chain.run(anchor, frame, times, duration, period, scarf_start)))

    def sample(t):
        c = to_channels(r, pose_at(t), only)
        if sims is not None:
            a1, a2 = sims[round(t, 6)] if round(t, 6) in sims else sims[min(sims, key=lambda k: abs(k - t))]
            c["scarf1"] = r.bones["scarf1"]["rot"] + a1
            c["scarf2"] = r.bones["scarf2"]["rot"] + a2
        return c
    r.anim(name, duration, sample, ch, events, pins, loop)


# Walk and run cycles. The game reads its top speeds off the near foot target (`Leg_re_IK`) of a
# frozen copy: walk (x(0) - x(0.5)) / 16 and run (x(1/3) - x(0)) / 10 units per 1/30 s step. Each
# cycle is built so that this reading equals the speed its planted feet travel back at, and the
# in-air parts of the target path reach out as far as the reading needs: past the leg's reach the
# leg points straight at the target, which reads as the reach of a long stride.
WALK_CYCLE = 0.76
RUN_CYCLE = 0.62


def foot_walk(t, offset, shift=0.0):
    """Foot target of the walk (x, y, toe pitch); offset shifts the phase (0.5: the other foot)."""
    V, D = WALK_SPEED, WALK_CYCLE
    t = (t + offset * D) % D
    td, off, tm = 0.045, 0.485, D - 0.06
    x_td = 0.275
    x_off = x_td - (off - td) * V
    # x(0) follows from the reading x(0) - x(0.5) = V * 16 / 30; x(0.5) lies early in the swing
    x0 = x_td + 0.09
    for _ in range(4):
        xm = x0 + 0.018
        x05 = hermite([(off, x_off, -V), (tm, xm, 0.0)], 0.5)
        x0 = x05 + V * 16 / 30
    xm = x0 + 0.018
    s0 = 1.4 * (x_td - xm) / (td + D - tm)
    x = hermite([(0.0, x0, s0), (td, x_td, -V), (off, x_off, -V), (tm, xm, 0.0), (D, x0, s0)], t)
    if td <= t <= off:
        y = FOOT_Y
        u = (t - td) / (off - td)
        toe = 12 * (1 - smooth(u / 0.25)) if u < 0.25 else (-22 * smooth((u - 0.7) / 0.3) if u > 0.7 else 0.0)
    else:
        # swing: lift, highest just after mid-swing, and set down heel first
        span = (D - off) + td
        u = ((t - off) % D) / span
        y = FOOT_Y + 0.09 * math.sin(math.pi * u) ** 1.4
        toe = lerp(-22, 12, smooth(u)) if u < 0.85 else 12.0
    return x + shift, y, toe


def run_foot_path():
    V, P = RUN_SPEED, RUN_CYCLE
    td, off = 1.0 / 3.0 + 0.056, P - 0.056
    x_td = 0.30
    x_off = x_td - (off - td) * V
    x_b = x_off - V * (P - off) / 2
    x_f = x_b + V / 3.0
    xs = [(0.0, x_b, 0.0), (1.0 / 3.0, x_f, 0.0), (td, x_td, -V), (off, x_off, -V), (P, x_b, 0.0)]
    # y: off the ground at lift-off, the heel kicked high, then aimed low ahead so the reaching leg
    # points down and forward, rising onto the ground at touch-down without scraping it
    ys = [(0.0, 0.08, 0.9), (0.12, 0.26, 0.0), (1.0 / 3.0, -0.2, 0.0), (td - 0.026, 0.07, 1.2), (td, FOOT_Y, -0.6)]
    ys_after = [(off, FOOT_Y, 0.5), (P, 0.08, 0.9)]
    return td, off, xs, ys, ys_after


def foot_run(t, offset, shift=0.0):
    P = RUN_CYCLE
    t = (t + offset * P) % P
    td, off, xs, ys, ys_after = run_foot_path()
    x = hermite(xs, t)
    if td <= t <= off:
        y = FOOT_Y
        u = (t - td) / (off - td)
        toe = 8 * (1 - smooth(u / 0.3)) if u < 0.3 else -30 * smooth((u - 0.6) / 0.4) if u > 0.6 else 0.0
    else:
        y = hermite(ys_after, t) if t > off else hermite(ys, t)
        u = ((t - off) % P) / (P - (off - td))
        toe = lerp(-30, 8, smooth(u))
    return x + shift, y, toe


def animations(r):
    tau = 2 * math.pi

    # Idle: slow breath that lifts the chest, the head lagging behind it.
    def idle(t):
        b = math.sin(tau * t / 3.0)
        b2 = math.sin(tau * t / 3.0 - 0.7)
        return P(hy=-0.004 - 0.004 * b, sq=1 + 0.028 * b, sx=1 - 0.01 * b, head=1.5 * b2, lean=0.8 * b,
                 hR=(0.07, 0.36 + 0.008 * b2), hL=(-0.05, 0.37 + 0.008 * b2), acc=2 * b2)
    add(r, "Idle", 3.0, idle, loop=True)

    # Idle_00: glances back over the shoulder, then up, and settles.
    look = keyed([(0.0, P()), (0.35, P(hy=-0.012, head=-4, lean=-1)), (0.8, P(head=12, look=-0.035, lean=4, hy=0.004, acc=-8, hR=(0.05, 0.37))),
                  (1.7, P(head=10, look=-0.035, lean=3.5, acc=-6, hR=(0.05, 0.37))), (2.1, P(head=-7, look=0.02, lean=-2, acc=6)),
                  (2.7, P(head=-5, look=0.015, lean=-1.5, acc=4)), (3.2, P())])
    add(r, "Idle_00", 3.2, look)

    # Idle_01: crouches, stretches both arms high with squinting eyes, drops them with a bounce.
    stretch = keyed([(0.0, P()), (0.35, P(hy=-0.035, sq=0.95, lean=-6, hR=(0.1, 0.3), hL=(0.0, 0.31))),
                     (0.95, P(hy=0.012, sq=1.07, sx=0.97, lean=3, head=-12, eye=0.25, hR=(0.09, 0.96), hL=(-0.06, 0.95), acc=10)),
                     (1.6, P(hy=0.014, sq=1.08, sx=0.97, lean=4, head=-13, eye=0.25, hR=(0.1, 0.97), hL=(-0.07, 0.96), acc=12)),
                     (2.0, P(hy=-0.02, sq=0.96, head=4, eye=1.05, hR=(0.09, 0.33), hL=(-0.06, 0.34), acc=-8)),
                     (2.4, P(hy=0.004, sq=1.01, head=-1, acc=3)), (3.0, P())])
    add(r, "Idle_01", 3.0, stretch)

    # Walk: the near foot plants at 0.045 and the far one half a cycle later; the hips dip at each contact.
    def walk(t):
        ph = t / WALK_CYCLE
        xr, yr, tr_ = foot_walk(t, 0.0)
        xl, yl, tl_ = foot_walk(t, 0.5, -0.06)
        bob = math.cos(tau * 2 * (ph - 0.349))
        swing = math.sin(tau * (ph - 0.17))
        return P(hx=0.015, hy=-0.028 + 0.012 * bob, lean=-6 + 1.2 * bob, head=3 - 1.5 * bob, sq=1 + 0.012 * bob,
                 fR=(xr, yr), fL=(xl, yl), tR=tr_, tL=tl_,
                 hR=(0.05 - 0.1 * swing, 0.37 + 0.02 * abs(swing)), hL=(-0.02 + 0.1 * swing, 0.38 + 0.02 * abs(swing)),
                 acc=-4 + 3 * bob)
    D = WALK_CYCLE
    add(r, "Walk", D, walk, loop=True, events=[(0.045, "Footstep"), (0.045 + D / 2, "Footstep")],
        pins=[0.0, 0.045, 0.485, 0.5, D - 0.06, 0.045 + D / 2, 0.485 - D / 2, D - 0.06 - D / 2], velocity=(WALK_SPEED, 0))

    # Run: long flight, strong lean, arms pumping; the hips sink at each contact.
    td_run, off_run = run_foot_path()[:2]
    mid = (td_run + off_run) / 2

    def run(t):
        Pc = RUN_CYCLE
        xr, yr, tr_ = foot_run(t, 0.0)
        xl, yl, tl_ = foot_run(t, 0.5, -0.06)
        bob = math.cos(tau * 2 * (t - mid) / Pc)
        pump = math.sin(tau * (t - 0.1) / Pc)
        return P(hx=0.04, hy=-0.045 - 0.02 * bob, lean=-18 + 2 * bob, head=11 - 2 * bob, sq=1 + 0.02 * bob,
                 fR=(xr, yr), fL=(xl, yl), tR=tr_, tL=tl_,
                 hR=(0.08 + 0.16 * pump, 0.46 + 0.06 * pump), hL=(0.02 - 0.16 * pump, 0.47 - 0.06 * pump), acc=-14 + 4 * bob)
    Pc = RUN_CYCLE
    run_pins = [0.0, 1.0 / 3.0, td_run, off_run, td_run - 0.026, td_run - 0.008, td_run - 0.004, 0.12, Pc]
    run_pins += [(p + Pc / 2) % Pc for p in run_pins]
    add(r, "Run", Pc, run, loop=True, events=[((td_run - Pc / 2) % Pc, "Footstep"), (td_run, "Footstep")],
        pins=run_pins, velocity=(RUN_SPEED, 0))

    # Jump: a quick push, arms thrown up, legs tucking as it rises.
    jump = keyed([(0.0, P(hy=-0.05, sq=0.9, sx=1.05, lean=-8, hR=(0.12, 0.3), hL=(0.02, 0.3), acc=6)),
                  (0.12, P(hy=0.03, sq=1.1, sx=0.95, lean=-4, head=-6, hR=(0.16, 0.86), hL=(0.06, 0.84), fR=(0.06, 0.06), fL=(-0.08, 0.04), tR=-30, tL=-30, acc=-10)),
                  (0.3, P(hy=0.03, sq=1.04, lean=-2, head=-4, hR=(0.14, 0.8), hL=(0.02, 0.78), fR=(0.1, 0.15), fL=(-0.02, 0.11), tR=-12, tL=-18, acc=-14)),
                  (0.5, P(hy=0.03, sq=1.02, lean=-2, head=-3, hR=(0.13, 0.76), hL=(0.0, 0.74), fR=(0.11, 0.16), fL=(-0.01, 0.12), tR=-10, tL=-15, acc=-12))])
    add(r, "Jump", 0.5, jump, velocity=(0.6, 2.2))

    # Fall: arms up and wide, legs reaching down for the ground, a small flail.
    def fall(t):
        w = math.sin(tau * t / 0.8)
        return P(hy=0.02, lean=2, head=-8, sq=1.03, hR=(0.2 + 0.02 * w, 0.82 + 0.03 * w), hL=(-0.12 - 0.02 * w, 0.85 - 0.03 * w),
                 fR=(0.08 + 0.015 * w, 0.05 + 0.02 * w), fL=(-0.06 - 0.015 * w, 0.07 - 0.02 * w), tR=-25, tL=-30, eye=1.1, acc=20 + 4 * w)
    add(r, "Fall", 0.8, fall, loop=True, velocity=(0.4, -3.0))

    # Land: squash on impact, arms swing down and forward, a small overshoot as it rises.
    land = keyed([(0.0, P(hy=-0.03, sq=0.94, fR=(0.07, FOOT_Y), fL=(-0.06, FOOT_Y), hR=(0.14, 0.5), hL=(0.04, 0.52), acc=12)),
                  (0.1, P(hy=-0.085, sq=0.88, sx=1.06, lean=-10, head=5, fR=(0.07, FOOT_Y), fL=(-0.06, FOOT_Y), hR=(0.17, 0.26), hL=(0.08, 0.27), acc=-10)),
                  (0.3, P(hy=0.01, sq=1.03, lean=1, head=-2, fR=(0.06, FOOT_Y), fL=(-0.05, FOOT_Y), acc=6)),
                  (0.5, P(fR=(0.05, FOOT_Y), fL=(-0.04, FOOT_Y)))])
    add(r, "Land", 0.5, land, events=[(0.0, "Footstep")], scarf_start=(-150, -15))

    # Land_Hard: a deep crouch with a hand on the ground, a beat of stillness, then a heavy rise, all
    # within the hard-landing wait so walking on never cuts into the crouch.
    hard = keyed([(0.0, P(hy=-0.05, sq=0.9, fR=(0.09, FOOT_Y), fL=(-0.07, FOOT_Y), hR=(0.16, 0.45), hL=(0.05, 0.5))),
                  (0.08, P(hy=-0.17, sq=0.84, sx=1.08, lean=-30, head=14, fR=(0.1, FOOT_Y), fL=(-0.08, FOOT_Y), tR=0, tL=-10, hR=(0.26, 0.06), hL=(0.16, 0.1), eye=0.6, acc=-20)),
                  (0.2, P(hy=-0.16, sq=0.86, sx=1.07, lean=-28, head=12, fR=(0.1, FOOT_Y), fL=(-0.08, FOOT_Y), tL=-10, hR=(0.26, 0.06), hL=(0.16, 0.1), eye=0.7, acc=-16)),
                  (0.4, P(hy=0.012, sq=1.03, lean=2, head=-3, fR=(0.07, FOOT_Y), fL=(-0.05, FOOT_Y), acc=8)),
                  (0.6, P())])
    add(r, "Land_Hard", 0.6, hard, events=[(0.0, "Footstep")], scarf_start=(-150, -15))

    # LandToWalk: from the landing squash straight into the walk's first pose.
    w0 = walk(0.0)
    ltw = keyed([(0.0, P(hy=-0.07, sq=0.9, lean=-9, fR=(0.07, FOOT_Y), fL=(-0.06, FOOT_Y), hR=(0.15, 0.3), hL=(0.06, 0.3))), (0.3, w0)])
    add(r, "LandToWalk", 0.3, ltw, events=[(0.02, "Footstep")], velocity=(WALK_SPEED * 0.6, 0), scarf_start=(-150, -15))

    climbing(r)
    poses(r)


def climb_pose(right_up, u_push, lift):
    """A rung step: the foot on the higher rung pushes (its local y goes from RUNG to 0, the body rising
    by as much); the diagonal hand pulls; the other hand and foot travel up one rung."""
    m = RUNG
    s = smooth(u_push)
    planted_foot = m * (1 - s)
    free_foot = m * s
    planted_hand = 3 * m - m * s
    free_hand = 2 * m + m * s
    arc = math.sin(math.pi * s) * lift
    if right_up:
        fR, fL = (0.09, planted_foot + FOOT_Y), (0.07 + 0.05 * arc, free_foot + FOOT_Y + 0.05 * arc)
        hL, hR = (0.1, planted_hand), (0.12 + 0.05 * arc, free_hand + 0.04 * arc)
        tR, tL = 0, -20 * arc
        sway = -1
    else:
        fL, fR = (0.07, planted_foot + FOOT_Y), (0.09 + 0.05 * arc, free_foot + FOOT_Y + 0.05 * arc)
        hR, hL = (0.12, planted_hand), (0.1 + 0.05 * arc, free_hand + 0.04 * arc)
        tL, tR = 0, -20 * arc
        sway = 1
    return P(hx=-0.045 + 0.008 * math.sin(math.pi * s) * sway, hy=0.0 - 0.015 * math.sin(math.pi * s), lean=3 + 2 * sway * (s - 0.5), head=-8,
             fR=fR, fL=fL, tR=tR, tL=tL, hR=hR, hL=hL, acc=6 * math.sin(math.pi * s))


def climbing(r):
    # Rung steps: a short settle before the push (anticipation), the push, then a small sag at the top.
    for name, right_up in (("Climb_0", True), ("Climb_1", False)):
        def step(t, right_up=right_up):
            if t < 0.08:
                p = climb_pose(right_up, 0.0, 1.0)
                p["hy"] -= 0.01 * smooth(t / 0.08)
                return p
            if t <= 0.5:
                p = climb_pose(right_up, (t - 0.08) / 0.42, 1.0)
                p["hy"] -= 0.01 * (1 - smooth((t - 0.08) / 0.2))
                return p
            p = climb_pose(right_up, 1.0, 1.0)
            p["hy"] -= 0.006 * math.sin(math.pi * (t - 0.5) / 0.1)
            return p
        add(r, name, 0.6, step, events=[(0.06, "Climb_Start"), (0.5, "Climb_End")], pins=[0.0, 0.06, 0.08, 0.5, 0.6])

    m = RUNG
    # ClimbUp_0: hands grip the top (the reference point), the body pulls up, a knee comes over and it stands.
    H = 0.8

    def up(t):
        cr = H * (1 - smooth(t / 0.95))
        # The hands grip a little below the reference: the climb starts anywhere between half a rung and
        # a full step below the top, and this keeps them nearest the ledge on average.
        g = cr - 0.2 * (1 - smooth((t - 0.6) / 0.35))
        start = climb_pose(True, 0.0, 1.0)
        if t < 0.45:
            u = smooth(t / 0.45)
            p = blend(start, P(hx=-0.03, hy=-0.02, lean=-12, head=-4, fR=(0.09, m * (1 - u) + FOOT_Y), fL=(0.06, FOOT_Y), hR=(0.12, g), hL=(0.08, g), acc=-10), u)
            p["hR"], p["hL"] = (p["hR"][0], lerp(start["hR"][1], g, smooth(t / 0.15))), (0.08, g)
        elif t < 0.85:
            u = smooth((t - 0.45) / 0.4)
            p = blend(P(hx=-0.03, hy=-0.02, lean=-12, head=-4, fR=(0.09, FOOT_Y), fL=(0.06, FOOT_Y), hR=(0.12, g), hL=(0.08, g), acc=-10),
                      P(hx=0.0, hy=-0.06, lean=-22, head=6, fR=(0.14, max(cr, 0) + FOOT_Y), fL=(-0.02, FOOT_Y), hR=(0.16, g + 0.02), hL=(0.1, g + 0.02), acc=8), u)
            p["fR"] = (lerp(0.09, 0.14, u), max(cr, 0.0) + FOOT_Y + 0.06 * math.sin(math.pi * u))
            p["hR"], p["hL"] = (p["hR"][0], max(g, 0.0) + 0.02 * u), (p["hL"][0], max(g, 0.0) + 0.02 * u)
        else:
            u = smooth((t - 0.85) / 0.35)
            p = blend(P(hx=0.0, hy=-0.06, lean=-22, head=6, fR=(0.14, FOOT_Y), fL=(-0.02, FOOT_Y), hR=(0.16, 0.02), hL=(0.1, 0.02), acc=8), P(), u)
        p["cr"] = cr
        return p
    add(r, "ClimbUp_0", 1.2, up, events=[(0.0, "Climb_Start")], pins=[0.0, 0.45, 0.85, 0.95])

    # ClimbDown: turns onto the ladder from the ledge; the reference (the ledge) rises to 4 rungs by 0.567 s.
    Hd = 3 * m + 0.05

    def down(t):
        cr = Hd * smooth(min(1.0, t / 0.567))
        end = climb_pose(True, 0.0, 1.0)
        if t < 0.2:
            u = smooth(t / 0.2)
            p = blend(P(), P(hy=-0.05, lean=-14, head=8, hR=(0.14, 0.3), hL=(0.06, 0.3), fR=(0.05, cr + FOOT_Y), fL=(-0.04, cr + FOOT_Y)), u)
            p["fR"], p["fL"] = (0.05, cr + FOOT_Y), (-0.04, cr + FOOT_Y)
        elif t < 0.567:
            u = smooth((t - 0.2) / 0.367)
            p = blend(P(hy=-0.05, lean=-14, head=8, hR=(0.14, cr), hL=(0.06, cr), fR=(0.05, cr + FOOT_Y), fL=(-0.04, cr + FOOT_Y)), end, u)
            p["hR"] = (lerp(0.14, end["hR"][0], u), lerp(cr, end["hR"][1], u))
            p["hL"] = (lerp(0.06, end["hL"][0], u), min(cr - 0.02 * (1 - u), lerp(cr, end["hL"][1], u)))
            fy = lerp(cr + FOOT_Y, end["fR"][1], u)
            p["fR"] = (lerp(0.05, end["fR"][0], u), fy + 0.05 * math.sin(math.pi * u))
            p["fL"] = (lerp(-0.04, end["fL"][0], u), lerp(cr + FOOT_Y, end["fL"][1], u))
        else:
            u = (t - 0.567) / (1.0 - 0.567)
            p = dict(end)
            p["hy"] = end["hy"] - 0.01 * math.sin(math.pi * u)
        p["cr"] = cr
        return p
    add(r, "ClimbDown", 1.0, down, events=[(0.0, "Climb_Start")], pins=[0.0, 0.2, 0.567, 1.0])


def poses(r):
    tau = 2 * math.pi
    # Blink (face track): only the eyes.
    blink = keyed([(0.0, P(blink=1.0)), (0.05, P(blink=0.08)), (0.1, P(blink=0.08)), (0.2, P(blink=1.0))])
    add(r, "Blink", 0.2, blink, only={"blinkRs", "blinkLs"}, scarf=False)

    # Emote_Sad: slumped, head low, hands together, one slow sigh (loops cleanly).
    def sad(t):
        s = math.sin(math.pi * t / 2.6) ** 2
        return P(hy=-0.025 - 0.01 * s, lean=-9 - 3 * s, head=-16 - 4 * s, eye=0.55 - 0.15 * s, look=0.01, sq=0.97 + 0.02 * s,
                 hR=(0.1, 0.31), hL=(0.08, 0.32), acc=-6 - 4 * s)
    add(r, "Emote_Sad", 2.6, sad, loop=True)

    # Emote_Scared: cowering, hands up near the face, wide eyes and a tremble.
    def scared(t):
        q = math.sin(tau * t * 9) * 0.6 + math.sin(tau * t * 13) * 0.4
        return P(hx=-0.03 + 0.004 * q, hy=-0.06 + 0.003 * q, lean=8, head=-10 + 1.5 * q, eye=1.25, look=-0.015, sq=0.94,
                 fR=(0.07, FOOT_Y), fL=(-0.07, FOOT_Y), hR=(0.16, 0.72 + 0.005 * q), hL=(0.12, 0.74 - 0.005 * q), acc=-12)
    add(r, "Emote_Scared", 1.0, scared, loop=True)

    SIT = P(hx=-0.05, hy=-0.3, lean=4, head=-4, fR=(0.26, FOOT_Y), fL=(0.2, FOOT_Y + 0.005), tR=18, tL=18,
            hR=(0.2, 0.27), hL=(0.16, 0.26))
    sit_down = keyed([(0.0, P()), (0.25, P(hy=-0.04, lean=-12, hR=(0.13, 0.33), hL=(0.05, 0.34))),
                      (0.7, P(hx=-0.04, hy=-0.26, lean=-6, head=2, fR=(0.2, FOOT_Y), fL=(0.14, FOOT_Y), hR=(0.16, 0.2), hL=(0.1, 0.2))),
                      (0.9, dict(SIT, hy=-0.315, sq=0.96)), (1.2, SIT)])
    add(r, "SitDown", 1.2, sit_down)

    def sitting(t):
        b = math.sin(tau * t / 3.5)
        return dict(SIT, sq=1 + 0.025 * b, head=SIT["head"] + 1.5 * math.sin(tau * t / 3.5 - 0.7), hR=(0.2, 0.27 + 0.006 * b), hL=(0.16, 0.26 + 0.006 * b))
    add(r, "SittingIdle", 3.5, sitting, loop=True)

    sit_var = keyed([(0.0, SIT), (0.6, dict(SIT, head=-18, look=0.02, lean=8)), (1.6, dict(SIT, head=-20, look=0.025, lean=9, eye=0.9)),
                     (2.1, dict(SIT, head=6, look=-0.02, lean=0, hR=(0.24, 0.4))), (2.8, dict(SIT, head=4, hR=(0.22, 0.38))), (3.5, SIT)])
    add(r, "SittingIdle_00", 3.5, sit_var)

    stand_up = keyed([(0.0, SIT), (0.3, dict(SIT, lean=-22, hy=-0.28, hR=(0.26, 0.12), hL=(0.2, 0.12))),
                      (0.65, P(hx=-0.01, hy=-0.12, lean=-20, fR=(0.1, FOOT_Y), fL=(0.02, FOOT_Y), hR=(0.18, 0.22), hL=(0.1, 0.22))),
                      (0.9, P(hy=0.012, sq=1.03, lean=2)), (1.1, P())])
    add(r, "Sitting_StandUp", 1.1, stand_up)

    SLEEP = P(hx=0.12, hy=-0.31, hr=78, lean=-8, head=-20, eye=0.08, fR=(0.2, FOOT_Y + 0.02), fL=(0.15, FOOT_Y), tR=30, tL=30,
              hR=(-0.12, 0.1), hL=(-0.18, 0.08), acc=30)

    def sleep(t):
        b = math.sin(tau * t / 4.0)
        return dict(SLEEP, sq=1 + 0.035 * b, sx=1 - 0.012 * b, head=SLEEP["head"] + 1.5 * b)
    add(r, "Sleep", 4.0, sleep, loop=True)

    wake = keyed([(0.0, SLEEP), (0.4, dict(SLEEP, eye=0.5)), (0.6, dict(SLEEP, eye=1.0)),
                  (1.1, P(hx=0.0, hy=-0.28, hr=20, lean=-8, head=4, fR=(0.22, FOOT_Y), fL=(0.16, FOOT_Y), hR=(0.08, 0.06), hL=(-0.05, 0.06))),
                  (1.5, P(hy=-0.1, lean=-22, fR=(0.09, FOOT_Y), fL=(0.0, FOOT_Y), hR=(0.16, 0.2), hL=(0.08, 0.2))),
                  (1.8, P(hy=0.015, sq=1.04, head=-4)), (2.1, P())])
    add(r, "WakeUp", 2.1, wake)

    jolt = keyed([(0.0, P()), (0.08, P(hy=-0.1, sq=0.86, sx=1.07, lean=-10, head=8, eye=1.25, fR=(0.09, FOOT_Y), fL=(-0.08, FOOT_Y), hR=(0.26, 0.5), hL=(-0.18, 0.52), acc=-20)),
                  (0.3, P(hy=-0.04, sq=0.95, lean=6, head=-6, eye=1.2, fR=(0.09, FOOT_Y), fL=(-0.08, FOOT_Y), hR=(0.24, 0.6), hL=(-0.2, 0.62), acc=14)),
                  (0.55, P(hy=-0.06, lean=-4, head=3, eye=1.15, fR=(0.09, FOOT_Y), fL=(-0.08, FOOT_Y), hR=(0.22, 0.52), hL=(-0.17, 0.55), acc=-6)),
                  (0.9, P(hy=0.008, eye=1.05, fR=(0.07, FOOT_Y), fL=(-0.06, FOOT_Y))), (1.3, P())])
    add(r, "Elevator_special_impact", 1.3, jolt)

    lift = keyed([(0.0, P()), (0.25, P(hy=-0.05, sq=0.93, lean=-10, hR=(0.15, 0.3), hL=(0.07, 0.31))),
                  (0.65, P(hy=0.02, sq=1.06, lean=4, head=-14, fR=(0.07, FOOT_Y), fL=(-0.06, FOOT_Y), hR=(0.1, 1.02), hL=(0.0, 1.03), acc=10)),
                  (0.8, P(hy=0.015, sq=1.05, lean=3, head=-12, fR=(0.07, FOOT_Y), fL=(-0.06, FOOT_Y), hR=(0.1, 1.0), hL=(0.0, 1.01), acc=8))])
    add(r, "Sync_LiftUp", 0.8, lift)

    def hold(t):
        w = math.sin(tau * t / 1.2)
        q = math.sin(tau * t * 7) * 0.3
        return P(hy=0.015 - 0.006 * w, sq=1.05 - 0.01 * w, lean=3 + w, head=-12 + 1.5 * w, eye=0.85, fR=(0.07, FOOT_Y), fL=(-0.06, FOOT_Y),
                 hR=(0.1 + 0.003 * q, 1.0 - 0.01 * w), hL=(0.0 - 0.003 * q, 1.01 - 0.01 * w), acc=8 + 2 * w)
    add(r, "Sync_UpLoop", 1.2, hold, loop=True)

    # GenericInteract_Left (interaction track): only the far hand reaches out, presses and comes back.
    reach = keyed([(0.0, P()), (0.12, P(hL=(-0.02, 0.34))), (0.3, P(hL=(0.3, 0.55))), (0.4, P(hL=(0.31, 0.53))), (0.65, P())])
    add(r, "GenericInteract_Left", 0.65, reach, only={"handL"}, scarf=False)
