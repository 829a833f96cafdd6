"""The companion rig: a pale core in a warm glow, two small arms that can reach for anchors, a wisp tail."""
import math
from rigkit import Rig, Chain, keyed, FPS

CORE = "#FFF4C2"
GLOW = "#FFD27A"
TRAIL = "#FFB85A"
EYE = "#3A2A1E"


def build():
    r = Rig("Companion")
    r.default_mix = 0.2
    r.bone("root")
    r.bone("body", "root", 0, 0)
    r.bone("glow", "body", 0, 0)
    r.bone("core", "body", 0, 0)
    r.bone("eye_R", "core", 0.045, 0.025)
    r.bone("eye_L", "core", -0.015, 0.03)
    # arms hang from the sides of the core; their targets are what slot anchors pull on
    r.bone("arm_R_up", "body", 0.07, -0.05, -60, 0.075)
    r.bone("arm_R_lo", "arm_R_up", 0.075, 0, -20, 0.065)
    r.bone("arm_L_up", "body", -0.07, -0.05, -120, 0.075)
    r.bone("arm_L_lo", "arm_L_up", 0.075, 0, 20, 0.065)
    r.bone("Arm_R_IK", "root", 0.13, -0.16)
    r.bone("Arm_L_IK", "root", -0.13, -0.16)
    r.bone("tail1", "body", -0.06, -0.02, 200, 0.09)
    r.bone("tail2", "tail1", 0.09, 0, 10, 0.08)
    r.bone("tail3", "tail2", 0.08, 0, 10, 0.07)
    r.ik("arm_R", "arm_R_up", "arm_R_lo", "Arm_R_IK", -1)
    r.ik("arm_L", "arm_L_up", "arm_L_lo", "Arm_L_IK", 1)

    for name, bone, color in (("glow_outer", "glow", "#FFFFFF40"), ("glow_mid", "glow", "#FFFFFF80"),
                              ("tail3", "tail3", None), ("tail2", "tail2", None), ("tail1", "tail1", None),
                              ("arm_L_up", "arm_L_up", None), ("arm_L_lo", "arm_L_lo", None),
                              ("core", "core", None), ("eye_L", "eye_L", None), ("eye_R", "eye_R", None),
                              ("arm_R_up", "arm_R_up", None), ("arm_R_lo", "arm_R_lo", None)):
        r.slot(name, bone, name, color, additive=name.startswith("glow") or name.startswith("tail"))

    d = "default"
    r.ellipse(d, "glow_outer", "glow_outer", GLOW, 0, 0, 0.34, 0.32)
    r.ellipse(d, "glow_mid", "glow_mid", GLOW, 0, 0, 0.2, 0.19)
    r.ellipse(d, "core", "core", CORE, 0, 0, 0.115, 0.12)
    r.ellipse(d, "eye_R", "eye_R", EYE, 0.045, 0.025, 0.017, 0.026)
    r.ellipse(d, "eye_L", "eye_L", EYE, -0.015, 0.03, 0.014, 0.023)
    # tail segments in setup space (they point back and down)
    t1 = r.world("tail1"); t2 = r.world("tail2"); t3 = r.world("tail3")

    def tip(w, L):
        return (w[0] + L * math.cos(math.radians(w[2])), w[1] + L * math.sin(math.radians(w[2])))
    r.capsule(d, "tail1", "tail1", GLOW + "D0", t1[:2], tip(t1, 0.09), 0.06, 0.045)
    r.capsule(d, "tail2", "tail2", TRAIL + "A0", t2[:2], tip(t2, 0.08), 0.045, 0.03)
    r.capsule(d, "tail3", "tail3", TRAIL + "60", t3[:2], tip(t3, 0.07), 0.03, 0.012)
    for side in ("R", "L"):
        up = r.world(f"arm_{side}_up"); lo = r.world(f"arm_{side}_lo")
        r.capsule(d, f"arm_{side}_up", f"arm_{side}_up", GLOW, up[:2], tip(up, 0.075), 0.022, 0.018)
        r.capsule(d, f"arm_{side}_lo", f"arm_{side}_lo", CORE, lo[:2], tip(lo, 0.065), 0.018, 0.026)

    anims(r)
    return r


REST = dict(bx=0.0, by=0.0, rot=0.0, sq=1.0, sx=1.0, glow=1.0, gs=1.0, eye=1.0, look=0.0,
            aR=(0.13, -0.16), aL=(-0.13, -0.16))


def C(**kw):
    p = dict(REST)
    p.update(kw)
    return p


def channels(r):
    return {
        "body": ("translate", "body", (0, 0)),
        "bodyr": ("rotate", "body", 0),
        "core": ("scale", "core", (1, 1)),
        "glows": ("scale", "glow", (1, 1)),
        "glowc": ("color", "glow_mid", None),
        "glowo": ("color", "glow_outer", None),
        "eyeR": ("scale", "eye_R", (1, 1)),
        "eyeL": ("scale", "eye_L", (1, 1)),
        "eyeRt": ("translate", "eye_R", (0.045, 0.025)),
        "eyeLt": ("translate", "eye_L", (-0.015, 0.03)),
        "armR": ("translate", "Arm_R_IK", (0.13, -0.16)),
        "armL": ("translate", "Arm_L_IK", (-0.13, -0.16)),
        "tail1": ("rotate", "tail1", 200),
        "tail2": ("rotate", "tail2", 10),
        "tail3": ("rotate", "tail3", 10),
    }


def to_ch(p, arms=True):
    c = {
        "body": (p["bx"], p["by"]), "bodyr": p["rot"], "core": (p["sx"], p["sq"]), "glows": (p["gs"], p["gs"]),
        "glowc": (1, 1, 1, min(1.0, 0.5 * p["glow"])), "glowo": (1, 1, 1, min(1.0, 0.25 * p["glow"])),
        "eyeR": (1, p["eye"]), "eyeL": (1, p["eye"]),
        "eyeRt": (0.045 + p["look"], 0.025), "eyeLt": (-0.015 + p["look"] * 0.8, 0.03),
    }
    if arms:
        c["armR"] = (p["aR"][0] + p["bx"], p["aR"][1] + p["by"])
        c["armL"] = (p["aL"][0] + p["bx"], p["aL"][1] + p["by"])
    return c


def add(r, name, duration, pose_at, loop=False, velocity=(0.0, 0.0), arms=True):
    ch = channels(r)
    period = duration if loop else None
    times = sorted(set([round(i / FPS, 6) for i in range(int(round(duration * FPS)) + 1)] + [round(duration, 6)]))

    def anchor(t):
        tt = t % duration if loop else min(t, duration)
        p = pose_at(tt)
        a = math.radians(p["rot"])
        x, y = -0.06, -0.02
        return p["bx"] + x * math.cos(a) - y * math.sin(a) + velocity[0] * t, p["by"] + x * math.sin(a) + y * math.cos(a) + velocity[1] * t

    def frame(t):
        tt = t % duration if loop else min(t, duration)
        return pose_at(tt)["rot"]
    chain = Chain([0.09, 0.08, 0.07], [200.0, 10.0, 10.0], drag=3.0, lags=[0.06, 0.11, 0.17], flutter=4.0)
    sims = dict(zip(times, chain.run(anchor, frame, times, duration, period)))

    def sample(t):
        c = to_ch(pose_at(t), arms)
        a = sims[round(t, 6)]
        c["tail1"], c["tail2"], c["tail3"] = 200 + a[0], 10 + a[1], 10 + a[2]
        return c
    r.anim(name, duration, sample, ch, (), (), loop)


def anims(r):
    tau = 2 * math.pi

    def idle(t):
        b = math.sin(tau * t / 2.4)
        return C(by=0.04 * b, sq=1 + 0.03 * math.sin(tau * t / 2.4 - 1.2), sx=1 - 0.02 * math.sin(tau * t / 2.4 - 1.2),
                 glow=1 + 0.2 * math.sin(tau * t / 1.2), gs=1 + 0.04 * math.sin(tau * t / 1.2),
                 aR=(0.13 + 0.01 * b, -0.15 + 0.025 * math.sin(tau * t / 2.4 - 0.9)), aL=(-0.13 - 0.01 * b, -0.15 + 0.025 * math.sin(tau * t / 2.4 - 1.1)))
    add(r, "Idle_Main", 2.4, idle, loop=True)

    # Variant 0: a happy loop-the-loop.
    v0 = keyed([(0.0, C()), (0.25, C(by=-0.04, sq=0.9, sx=1.08, aR=(0.15, -0.12), aL=(-0.15, -0.12))),
                (0.6, C(by=0.12, rot=120, sq=1.08, sx=0.94, glow=1.4, aR=(0.18, 0.02), aL=(-0.18, 0.02))),
                (0.9, C(by=0.14, rot=260, glow=1.5, aR=(0.16, 0.06), aL=(-0.16, 0.06))),
                (1.2, C(by=0.04, rot=360, sq=0.93, sx=1.06, glow=1.2)), (1.6, C(rot=360, sq=1.02)), (1.9, C(rot=360))])
    add(r, "Idle_Variant_0", 1.9, v0)

    # Variant 1: looks around, waves.
    v1 = keyed([(0.0, C()), (0.4, C(look=0.025, rot=-8, aR=(0.14, -0.12))), (0.9, C(look=-0.03, rot=8, bx=-0.02)),
                (1.3, C(look=0.02, aR=(0.16, 0.1))), (1.5, C(look=0.02, aR=(0.2, 0.06))), (1.7, C(look=0.02, aR=(0.16, 0.11))),
                (1.9, C(look=0.02, aR=(0.2, 0.06))), (2.3, C(look=0.0)), (2.6, C())])
    add(r, "Idle_Variant_1", 2.6, v1)

    # Variant 2: a sleepy droop and a shake awake.
    v2 = keyed([(0.0, C()), (0.5, C(by=-0.05, eye=0.35, sq=0.94, sx=1.05, glow=0.7, aR=(0.1, -0.2), aL=(-0.1, -0.2))),
                (1.2, C(by=-0.07, eye=0.1, sq=0.92, sx=1.06, glow=0.6, rot=-6, aR=(0.1, -0.22), aL=(-0.1, -0.22))),
                (1.4, C(by=0.03, eye=1.2, sq=1.1, sx=0.93, glow=1.5, rot=6)), (1.55, C(by=0.02, rot=-6, eye=1.1)),
                (1.7, C(rot=5)), (1.85, C(rot=-3)), (2.2, C())])
    add(r, "Idle_Variant_2", 2.2, v2)

    def slot_idle(t, arms_low=True):
        b = math.sin(tau * t / 2.0)
        return C(by=0.015 * b, glow=1.15 + 0.15 * math.sin(tau * t / 1.0), gs=1.02 + 0.03 * b,
                 aR=(0.11, -0.2 + 0.01 * b), aL=(-0.11, -0.2 + 0.01 * b))
    add(r, "Idle_Slot", 2.0, slot_idle, loop=True)

    def locked(t):
        b = math.sin(tau * t / 1.0)
        return C(by=0.006 * b, glow=1.6 + 0.25 * b, gs=1.08 + 0.04 * b, sq=1 + 0.02 * b, sx=1 - 0.015 * b, eye=0.9,
                 aR=(0.1, -0.21), aL=(-0.1, -0.21))
    add(r, "Idle_SlotLocked", 1.0, locked, loop=True)

    def no_arms(t):
        b = math.sin(tau * t / 2.0)
        return C(by=0.012 * b, glow=1.1 + 0.1 * math.sin(tau * t / 1.0), gs=1.02 + 0.02 * b)
    add(r, "Idle_SlotNoArmMovement", 2.0, no_arms, loop=True, arms=False)

    def move(t):
        b = math.sin(tau * t / 0.8)
        return C(rot=-12 + 3 * b, sq=0.92, sx=1.1, by=0.01 * b, glow=1.3, gs=1.06, look=0.02,
                 aR=(0.04, -0.13 + 0.01 * b), aL=(-0.16, -0.1 - 0.01 * b))
    add(r, "Move_Loop", 0.8, move, loop=True, velocity=(2.5, 0.0))

    def home(t):
        return C(bx=0.03 * math.sin(tau * t / 1.6), by=0.03 * math.sin(tau * 2 * t / 1.6), rot=-5 * math.sin(tau * t / 1.6),
                 glow=1.1, aR=(0.13, -0.14), aL=(-0.13, -0.14))
    add(r, "HomeMove_Loop_Variant_3", 1.6, home, loop=True, velocity=(0.0, 0.0))

    yes = keyed([(0.0, C(aR=(0.11, -0.2), aL=(-0.11, -0.2))), (0.15, C(by=-0.04, sq=0.88, sx=1.1, aR=(0.12, -0.16), aL=(-0.12, -0.16))),
                 (0.4, C(by=0.1, sq=1.12, sx=0.9, glow=2.0, gs=1.2, eye=0.3, aR=(0.17, 0.1), aL=(-0.17, 0.1))),
                 (0.65, C(by=0.02, sq=0.95, sx=1.04, glow=1.6, gs=1.1, eye=0.3, aR=(0.15, 0.06), aL=(-0.15, 0.06))),
                 (1.0, C(glow=1.2, aR=(0.11, -0.2), aL=(-0.11, -0.2)))])
    add(r, "Idle_SlotSurpriseYes", 1.0, yes)

    no = keyed([(0.0, C(aR=(0.11, -0.2), aL=(-0.11, -0.2))), (0.15, C(by=0.02, eye=1.3, sq=1.05, aR=(0.12, -0.12), aL=(-0.12, -0.12))),
                (0.3, C(rot=10, look=-0.02, eye=1.1)), (0.45, C(rot=-10, look=0.02, eye=1.1)), (0.6, C(rot=7, eye=1.0)),
                (0.8, C(by=-0.05, rot=0, sq=0.93, sx=1.04, eye=0.6, glow=0.6, aR=(0.1, -0.22), aL=(-0.1, -0.22))),
                (1.0, C(by=-0.02, eye=0.8, glow=0.85, aR=(0.11, -0.2), aL=(-0.11, -0.2)))])
    add(r, "Idle_SlotSurpriseNo", 1.0, no)
