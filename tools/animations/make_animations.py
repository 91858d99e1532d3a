#!/usr/bin/env python3
"""Writes the characters' animation clips and controllers as JSON under src/Ragbrawl.Content/content/animations.

Poses are authored here as Euler degrees per bone (the engine's Y-X-Z order, limbs hanging along -Y in the rest
pose, the character facing +Z). Feet are put back on the floor by forward kinematics, so a crouch or a lunge
keeps its standing foot planted unless a key says it is airborne. Run it after changing a pose; the JSON files
are what the game reads.
"""
import json, math, os, sys

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "src", "Ragbrawl.Content", "content", "animations")

# Bone paths under the animator's object (the character's root), named as the fighter's segments.
P = {
    "H": "Hips", "T": "Hips/Torso", "N": "Hips/Torso/Head",
    "LU": "Hips/Torso/LeftHand", "LF": "Hips/Torso/LeftHand/LeftForearm", "LW": "Hips/Torso/LeftHand/LeftForearm/AttackLeftHand",
    "RU": "Hips/Torso/RightHand", "RF": "Hips/Torso/RightHand/RightForearm", "RW": "Hips/Torso/RightHand/RightForearm/AttackRightHand",
    "LT": "Hips/LeftHip", "LS": "Hips/LeftHip/LeftLeg", "LK": "Hips/LeftHip/LeftLeg/AttackLeftFoot",
    "RT": "Hips/RightHip", "RS": "Hips/RightHip/RightLeg", "RK": "Hips/RightHip/RightLeg/AttackRightFoot",
}
PARENT = {"H": None, "T": "H", "N": "T", "LU": "T", "LF": "LU", "LW": "LF", "RU": "T", "RF": "RU", "RW": "RF",
          "LT": "H", "LS": "LT", "LK": "LS", "RT": "H", "RS": "RT", "RK": "RS"}
OFFSET = {"H": (0, 0.95, 0), "T": (0, 0.1, 0), "N": (0, 0.5, 0), "LU": (-0.22, 0.4, 0), "LF": (0, -0.28, 0), "LW": (0, -0.25, 0),
          "RU": (0.22, 0.4, 0), "RF": (0, -0.28, 0), "RW": (0, -0.25, 0), "LT": (-0.1, -0.05, 0), "LS": (0, -0.42, 0),
          "LK": (0, -0.4, 0), "RT": (0.1, -0.05, 0), "RS": (0, -0.42, 0), "RK": (0, -0.4, 0)}
ORDER = list(P.keys())
HIPS_Y = 0.95
SOLE = 0.07  # the foot's sole below its joint


def qmul(a, b):
    ax, ay, az, aw = a
    bx, by, bz, bw = b
    return (aw * bx + ax * bw + ay * bz - az * by,
            aw * by - ax * bz + ay * bw + az * bx,
            aw * bz + ax * by - ay * bx + az * bw,
            aw * bw - ax * bx - ay * by - az * bz)


def axis_angle(axis, deg):
    r = math.radians(deg) / 2
    s = math.sin(r)
    return (axis[0] * s, axis[1] * s, axis[2] * s, math.cos(r))


def euler(e):
    x, y, z = e
    return qmul(qmul(axis_angle((0, 1, 0), y), axis_angle((1, 0, 0), x)), axis_angle((0, 0, 1), z))


def rotate(q, v):
    qv = (v[0], v[1], v[2], 0.0)
    qc = (-q[0], -q[1], -q[2], q[3])
    r = qmul(qmul(q, qv), qc)
    return (r[0], r[1], r[2])


def add(a, b):
    return (a[0] + b[0], a[1] + b[1], a[2] + b[2])


def fk(pose, hips_pos):
    """World positions (root space) of every bone's origin, and world rotations."""
    pos, rot = {}, {}
    for b in ORDER:
        local = euler(pose.get(b, (0, 0, 0)))
        if PARENT[b] is None:
            pos[b], rot[b] = hips_pos, local
        else:
            p = PARENT[b]
            pos[b] = add(pos[p], rotate(rot[p], OFFSET[b]))
            rot[b] = qmul(rot[p], local)
    return pos, rot


def ground(pose, shift=(0, 0, 0), air=0.0):
    """Hips position that puts the lower foot's sole on the floor (raised by `air`), moved by `shift` in x and z."""
    hips = (shift[0], HIPS_Y, shift[2])
    pos, rot = fk(pose, hips)
    low = min(foot_bottom(pos, rot, "LK"), foot_bottom(pos, rot, "RK"))
    return (shift[0], HIPS_Y - low + air + shift[1], shift[2])


def foot_bottom(pos, rot, k):
    # Heel and toe of the sole.
    heel = add(pos[k], rotate(rot[k], (0, -SOLE, -0.06)))
    toe = add(pos[k], rotate(rot[k], (0, -SOLE, 0.16)))
    return min(heel[1], toe[1])


def pose(base=None, **bones):
    p = dict(base or {})
    for k, v in bones.items():
        p[k] = v
    return p


def key(t, p, shift=(0, 0, 0), air=0.0, free=False):
    return {"t": t, "pose": p, "hips": shift if free else ground(p, shift, air)}


def clip(name, keys, loop=False, length=None):
    tracks = []
    for b in ORDER:
        rots = [{"t": round(k["t"], 4), "euler": [round(c, 2) for c in k["pose"].get(b, (0, 0, 0))]} for k in keys]
        track = {"path": P[b], "rotations": rots}
        if b == "H":
            track["positions"] = [{"t": round(k["t"], 4), "position": [round(c, 4) for c in k["hips"]]} for k in keys]
        tracks.append(track)
    data = {"name": name, "loop": loop, "tracks": tracks}
    if length is not None:
        data["length"] = length
    return data


def write(folder, name, data):
    os.makedirs(folder, exist_ok=True)
    with open(os.path.join(folder, name + ".json"), "w") as f:
        json.dump(data, f, indent=1)
        f.write("\n")


# ---------------------------------------------------------------- shared poses

REST = {}
# Relaxed standing: arms a little out and bent, knees soft.
IDLE = pose(T=(4, 0, 0), N=(-4, 0, 0), LU=(-8, 0, -10), LF=(-20, 0, 0), RU=(-8, 0, 10), RF=(-20, 0, 0),
            LT=(-6, 0, -3), LS=(10, 0, 0), LK=(-4, 0, 0), RT=(-4, 0, 3), RS=(8, 0, 0), RK=(-4, 0, 0))
# A boxer's guard: lead (left) foot forward, fists up by the chin, chin down.
GUARD = pose(H=(0, -20, 0), T=(10, 18, 0), N=(6, 2, 0),
             LU=(-55, 0, -20), LF=(-105, 0, 0), LW=(0, 0, 0),
             RU=(-40, 0, 25), RF=(-120, 0, 0),
             LT=(-28, 10, -6), LS=(28, 0, 0), LK=(0, 0, 0), RT=(18, 10, 6), RS=(22, 0, 0), RK=(6, 0, 0))


def mirror(p):
    """The same pose on the other side: left and right swapped, turns and side swings negated."""
    swap = {"L": "R", "R": "L"}
    out = {}
    for b, (x, y, z) in p.items():
        nb = swap[b[0]] + b[1:] if b[0] in swap and len(b) == 2 else b
        out[nb] = (x, -y, -z)
    return out


# ---------------------------------------------------------------- fighter

def fighter_poses():
    """Ten opening stances: each reads as a different fighting style, all within the joints' limits."""
    return {
        1: GUARD,  # orthodox boxer
        2: mirror(GUARD),  # southpaw
        3: pose(H=(0, -35, 0), T=(18, 30, 0), N=(4, 0, 0), LU=(-80, 0, -10), LF=(-25, 0, 0), RU=(-35, 0, 30),  # karate: lead hand out, rear at hip
                RF=(-110, 0, 0), LT=(-45, 15, -10), LS=(50, 0, 0), RT=(25, 15, 12), RS=(12, 0, 0), RK=(10, 0, 0)),
        4: pose(T=(8, 0, 0), N=(-8, 0, 0), LU=(-20, 0, -80), LF=(-90, 0, 0), RU=(-20, 0, 80), RF=(-90, 0, 0),  # wrestler: wide, arms open
                LT=(-30, 0, -25), LS=(50, 0, 0), LK=(-10, 0, 10), RT=(-30, 0, 25), RS=(50, 0, 0), RK=(-10, 0, -10)),
        5: pose(H=(0, -15, 0), T=(5, 15, 0), LU=(-60, 0, -10), LF=(-30, 0, 0), RU=(-95, 0, 10), RF=(-20, 0, 0),  # crane: knee up, both hands high
                LT=(-85, 0, -5), LS=(95, 0, 0), LK=(20, 0, 0), RT=(-5, 0, 3), RS=(8, 0, 0)),
        6: pose(H=(10, -25, 0), T=(25, 25, 0), N=(-15, 0, 0), LU=(-70, 0, -35), LF=(-70, 0, 0), RU=(-10, 0, 45), RF=(-100, 0, 0),  # brawler: hunched, wound up
                LT=(-40, 10, -10), LS=(45, 0, 0), RT=(20, 10, 10), RS=(40, 0, 0), RK=(15, 0, 0)),
        7: pose(H=(0, -30, 0), T=(-8, 30, 0), N=(6, 0, 0), LU=(-110, 0, -5), LF=(-15, 0, 0), RU=(-15, 0, 10), RF=(-60, 0, 0),  # fencer: long reach, upright
                LT=(-35, 25, -8), LS=(30, 0, 0), RT=(25, 25, 8), RS=(5, 0, 0), RK=(0, 0, 0)),
        8: pose(T=(15, -20, 0), N=(5, 0, 0), LU=(-30, 0, -40), LF=(-120, 0, 0), RU=(-100, 0, 20), RF=(-90, 0, 0),  # high kick chamber
                LT=(-10, 0, -3), LS=(15, 0, 0), RT=(-75, 0, 10), RS=(100, 0, 0), RK=(25, 0, 0)),
        9: pose(H=(-5, 0, 0), T=(-12, 0, 0), N=(-12, 0, 0), LU=(-20, 0, -120), LF=(-60, 0, 0), RU=(-20, 0, 120), RF=(-60, 0, 0),  # taunt: arms wide, chest out
                LT=(-10, 0, -15), LS=(15, 0, 0), RT=(-8, 0, 15), RS=(12, 0, 0)),
        10: pose(H=(20, -10, 0), T=(30, 10, 0), N=(-25, 0, 0), LU=(-70, 0, -15), LF=(-90, 0, 0), RU=(-60, 0, 15), RF=(-95, 0, 0),  # crouch, ready to pounce
                 LT=(-55, 5, -12), LS=(85, 0, 0), LK=(-15, 0, 0), RT=(-15, 5, 12), RS=(80, 0, 0), RK=(15, 0, 0)),
    }


def stance_clip(name, p, settle=0.25, length=1.2):
    # Snap from the run into the stance with a little overshoot, then breathe.
    over = {b: tuple(c * 1.08 for c in v) for b, v in p.items()}
    breathe = pose(p, T=tuple(c + d for c, d in zip(p.get("T", (0, 0, 0)), (3, 0, 0))))
    return clip(name, [key(0, IDLE), key(settle * 0.7, over), key(settle, p), key(settle + (length - settle) / 2, breathe), key(length, p)])


RUN_A = pose(H=(8, 8, 0), T=(14, -10, 0), N=(-10, 0, 0), LU=(40, 0, -8), LF=(-70, 0, 0), RU=(-55, 0, 8), RF=(-85, 0, 0),
             LT=(-60, 0, -2), LS=(30, 0, 0), LK=(-10, 0, 0), RT=(30, 0, 2), RS=(85, 0, 0), RK=(30, 0, 0))
RUN_PASS = pose(H=(8, 0, 0), T=(14, 0, 0), N=(-10, 0, 0), LU=(-10, 0, -8), LF=(-80, 0, 0), RU=(-10, 0, 8), RF=(-80, 0, 0),
                LT=(-20, 0, -2), LS=(95, 0, 0), LK=(20, 0, 0), RT=(5, 0, 2), RS=(15, 0, 0), RK=(-5, 0, 0))


def run_clip(name, length=0.6):
    b = mirror(RUN_A)
    pb = mirror(RUN_PASS)
    q = length / 4
    return clip(name, [key(0, RUN_A, air=0.0), key(q, RUN_PASS, air=0.06), key(2 * q, b), key(3 * q, pb, air=0.06), key(length, RUN_A)], loop=True)


def idle_clip(name):
    up = pose(IDLE, T=(2, 0, 0), N=(-6, 0, 0), LU=(-10, 0, -12), RU=(-10, 0, 12))
    return clip(name, [key(0, IDLE), key(1.0, up), key(2.0, IDLE)], loop=True)


def jump_attacks():
    tuck = pose(T=(20, 0, 0), N=(-10, 0, 0), LU=(-60, 0, -20), LF=(-110, 0, 0), RU=(-60, 0, 20), RF=(-110, 0, 0),
                LT=(-90, 0, -5), LS=(110, 0, 0), RT=(-80, 0, 5), RS=(115, 0, 0))
    flying_kick = pose(H=(-15, 0, 0), T=(-10, 10, 0), N=(10, 0, 0), LU=(-30, 0, -70), LF=(-60, 0, 0), RU=(-20, 0, 70), RF=(-60, 0, 0),
                       LT=(-95, 0, 0), LS=(5, 0, 0), LK=(30, 0, 0), RT=(15, 0, 5), RS=(100, 0, 0))
    smash = pose(T=(35, 0, 0), N=(10, 0, 0), LU=(-100, 0, -10), LF=(-10, 0, 0), RU=(-100, 0, 10), RF=(-10, 0, 0),
                 LT=(-60, 0, -5), LS=(70, 0, 0), RT=(-40, 0, 5), RS=(80, 0, 0))
    knee = pose(T=(15, 20, 0), N=(0, 0, 0), LU=(-70, 0, -20), LF=(-100, 0, 0), RU=(-90, 0, 20), RF=(-100, 0, 0),
                LT=(-110, 0, 0), LS=(120, 0, 0), RT=(10, 0, 5), RS=(60, 0, 0))
    spin = pose(H=(0, 0, -20), T=(0, 35, 0), LU=(-10, 0, -100), LF=(-10, 0, 0), RU=(-10, 0, 100), RF=(-10, 0, 0),
                LT=(-20, 0, -40), LS=(30, 0, 0), RT=(-60, 0, 30), RS=(20, 0, 0))
    # The move itself lifts the fighter's root by 1 and carries it forward 1 over 1 s, and leaves it up there; the
    # clip adds the arc of the body and brings it down again, so the fight that follows is on the floor, where
    # the enemy's blows reach.
    def attack(name, strike):
        return clip(name, [key(0, GUARD), key(0.2, tuck, air=0.25), key(0.55, strike, air=0.4), key(0.85, strike, air=0.2),
                           key(1.1, tuck, (0, -1, 0), air=0.35), key(1.33, GUARD, (0, -1, 0))])
    return [attack("JumpKick", flying_kick), attack("JumpHammer", smash), attack("JumpKnee", knee), attack("JumpSpin", spin)]


def fighter_clips():
    clips = [idle_clip("FighterIdle"), run_clip("FighterRun")]
    for n, p in fighter_poses().items():
        clips.append(stance_clip(f"FighterPose{n}", p))
    clips += jump_attacks()
    cheer = pose(T=(-10, 0, 0), N=(-20, 0, 0), LU=(-20, 0, -150), LF=(-20, 0, 0), RU=(-20, 0, 150), RF=(-20, 0, 0))
    pump = pose(cheer, LU=(-20, 0, -135), RU=(-20, 0, 135), LF=(-60, 0, 0), RF=(-60, 0, 0))
    clips.append(clip("FighterVictory", [key(0, IDLE), key(0.3, cheer, air=0.35), key(0.55, pump), key(0.8, cheer, air=0.3),
                                         key(1.05, pump), key(1.6, cheer)], loop=False))
    knees = pose(H=(10, 0, 0), T=(30, 0, 0), N=(30, 0, 0), LU=(10, 0, -10), RU=(10, 0, 10),
                 LT=(-90, 0, -5), LS=(130, 0, 0), LK=(40, 0, 0), RT=(-90, 0, 5), RS=(130, 0, 0), RK=(40, 0, 0))
    down = {"H": (-88, 0, 0), "T": (-5, 0, 0), "N": (5, 20, 0), "LU": (10, 0, -60), "LF": (-10, 0, 0), "RU": (10, 0, 60),
            "RF": (-10, 0, 0), "LT": (-10, 0, -10), "LS": (10, 0, 0), "RT": (0, 0, 8), "RS": (20, 0, 0)}
    # The fighter dies from a blow in ragdoll control, already knocked down: the clip takes the body from where it
    # lies (the controller blends into it) to lying still, and does not stand it up first.
    settled = pose(down, N=(10, 35, 0), LU=(15, 0, -70), RU=(10, 0, 65))
    clips.append(clip("FighterDeath", [key(0, down, (0, 0.2, -0.3), free=True), key(0.8, settled, (0, 0.18, -0.3), free=True)]))
    land = pose(H=(15, 0, 0), T=(30, 0, 0), N=(-25, 0, 0), LU=(-60, 0, -30), LF=(-70, 0, 0), RU=(-60, 0, 30), RF=(-70, 0, 0),
                LT=(-75, 0, -10), LS=(110, 0, 0), LK=(-25, 0, 0), RT=(-70, 0, 10), RS=(105, 0, 0), RK=(-25, 0, 0))
    clips.append(clip("FighterLanding", [key(0, land, air=0.15), key(0.15, land), key(0.5, GUARD)]))
    return clips


def fighter_controller():
    states = [{"name": "Idle", "clip": "FighterIdle"}, {"name": "Run", "clip": "FighterRun"}]
    states += [{"name": f"Pose{n}", "clip": f"FighterPose{n}"} for n in range(1, 11)]
    jump_clips = ["JumpKick", "JumpHammer", "JumpKnee", "JumpSpin"]
    states += [{"name": f"JumpAttack{n}", "clip": jump_clips[(n - 1) % len(jump_clips)]} for n in range(1, 11)]
    states += [{"name": "Victory", "clip": "FighterVictory"}, {"name": "Death", "clip": "FighterDeath"},
               {"name": "Landing", "clip": "FighterLanding"}]
    params = [{"name": n, "type": "trigger"} for n in ["ToRun", "ToIdle", "Jump", "Victory", "Death", "Landing"]]
    params.append({"name": "JumpAttackNumber", "type": "int", "default": 1})
    tr = [{"from": "any", "to": "Run", "trigger": "ToRun", "duration": 0.15},
          {"from": "any", "to": "Idle", "trigger": "ToIdle", "duration": 0.2}]
    tr += [{"from": "any", "to": f"JumpAttack{n}", "trigger": "Jump", "duration": 0.1,
            "conditions": [{"parameter": "JumpAttackNumber", "mode": "equals", "value": n}]} for n in range(1, 11)]
    # A jump attack number outside 1..10 still jumps, with the first attack.
    tr += [{"from": "any", "to": "JumpAttack1", "trigger": "Jump", "duration": 0.1}]
    tr += [{"from": "any", "to": "Victory", "trigger": "Victory", "duration": 0.2},
           {"from": "any", "to": "Death", "trigger": "Death", "duration": 0.35},
           {"from": "any", "to": "Landing", "trigger": "Landing", "duration": 0.05},
           {"from": "Landing", "to": "Idle", "exitTime": 1, "duration": 0.2},
           {"from": "Victory", "to": "Idle", "exitTime": 1, "duration": 0.3}]
    return {"name": "Fighter", "defaultState": "Idle", "parameters": params, "states": states, "transitions": tr}


# ---------------------------------------------------------------- enemies

# An open guard, hands low: raised fists sat in front of the chest a fighter swings at, so every swing met a
# striking end first and the enemy's own guard knocked it or the fighter.
E_GUARD = pose(H=(5, -15, 0), T=(15, 15, 0), N=(-10, 0, 0), LU=(-15, 0, -25), LF=(-30, 0, 0), RU=(-10, 0, 30), RF=(-35, 0, 0),
               LT=(-30, 8, -10), LS=(35, 0, 0), RT=(15, 8, 10), RS=(30, 0, 0), RK=(8, 0, 0))


def lunge(p, fwd, up=0.0):
    return {"pose": p, "shift": (0, up, fwd)}


def enemy_strikes():
    """Ten fight poses: a stance, a wind-up and a lunging strike that reaches the fighter standing at its fighting
    distance, then back to the stance. Each loops while the enemy fights."""
    straight = pose(H=(10, 25, 0), T=(30, -25, 0), N=(-25, 0, 0), LU=(-40, 0, -20), LF=(-100, 0, 0),
                    RU=(-95, 0, 10), RF=(-5, 0, 0), LT=(-60, 10, -5), LS=(40, 0, 0), RT=(35, 10, 5), RS=(10, 0, 0))
    jab = pose(H=(10, -25, 0), T=(30, 25, 0), N=(-25, 0, 0), LU=(-95, 0, -10), LF=(-5, 0, 0),
               RU=(-40, 0, 25), RF=(-110, 0, 0), LT=(-60, 10, -5), LS=(40, 0, 0), RT=(35, 10, 5), RS=(10, 0, 0))
    hook_wind = pose(E_GUARD, T=(10, -35, 0), RU=(-30, 0, 60), RF=(-90, 0, 0))
    hook = pose(H=(10, 20, 0), T=(25, 35, 0), N=(-20, 0, 0), LU=(-40, 0, -30), LF=(-100, 0, 0),
                RU=(-80, 0, -15), RF=(-30, 0, 0), LT=(-55, 5, -5), LS=(40, 0, 0), RT=(30, 5, 5), RS=(15, 0, 0))
    upper_wind = pose(E_GUARD, H=(20, 0, 0), T=(30, 0, 0), RU=(20, 0, 20), RF=(-90, 0, 0), LT=(-50, 5, -10), LS=(70, 0, 0), RT=(-20, 5, 10), RS=(60, 0, 0))
    upper = pose(H=(0, 15, 0), T=(-5, -20, 0), N=(-30, 0, 0), LU=(-40, 0, -30), LF=(-100, 0, 0),
                 RU=(-115, 0, 10), RF=(-40, 0, 0), LT=(-45, 5, -5), LS=(30, 0, 0), RT=(25, 5, 5), RS=(10, 0, 0))
    front_kick_wind = pose(E_GUARD, RT=(-85, 0, 5), RS=(110, 0, 0), RK=(20, 0, 0), T=(0, 0, 0))
    front_kick = pose(H=(-20, 0, 0), T=(10, 0, 0), N=(0, 0, 0), LU=(-40, 0, -40), LF=(-90, 0, 0), RU=(-10, 0, 40), RF=(-90, 0, 0),
                      LT=(15, 0, -3), LS=(10, 0, 0), RT=(-80, 0, 3), RS=(5, 0, 0), RK=(-30, 0, 0))
    side_kick_wind = pose(E_GUARD, H=(0, -60, 0), T=(5, 30, 0), LT=(-90, 0, -5), LS=(120, 0, 0), LK=(10, 0, 0))
    side_kick = pose(H=(-10, -70, 25), T=(15, 50, -20), N=(-5, 40, 0), LU=(-60, 0, -30), LF=(-80, 0, 0), RU=(-20, 0, 50), RF=(-60, 0, 0),
                     LT=(-85, 10, 0), LS=(5, 0, 0), LK=(10, 0, 0), RT=(10, 0, 10), RS=(15, 0, 0))
    double_wind = pose(E_GUARD, T=(-15, 0, 0), N=(10, 0, 0), LU=(-125, 0, -10), LF=(-60, 0, 0), RU=(-125, 0, 10), RF=(-60, 0, 0))
    double_smash = pose(H=(15, 0, 0), T=(40, 0, 0), N=(-30, 0, 0), LU=(-95, 0, 12), LF=(-10, 0, 0), RU=(-95, 0, -12), RF=(-10, 0, 0),
                        LT=(-50, 0, -8), LS=(50, 0, 0), RT=(-10, 0, 8), RS=(30, 0, 0))
    headbutt_wind = pose(E_GUARD, T=(-20, 0, 0), N=(20, 0, 0), LU=(20, 0, -30), RU=(20, 0, 30))
    shoulder = pose(H=(15, 40, 0), T=(35, 30, 0), N=(-20, -20, 0), LU=(-90, 0, 12), LF=(-20, 0, 0), RU=(-90, 0, -12), RF=(-20, 0, 0),
                    LT=(-70, 10, -5), LS=(50, 0, 0), RT=(40, 10, 5), RS=(20, 0, 0))
    knee_wind = pose(E_GUARD, LU=(-100, 0, -20), LF=(-60, 0, 0), RU=(-100, 0, 20), RF=(-60, 0, 0))
    flying_knee = pose(H=(-10, 0, 0), T=(20, 0, 0), N=(0, 0, 0), LU=(-50, 0, -50), LF=(-70, 0, 0), RU=(-50, 0, 50), RF=(-70, 0, 0),
                       LT=(-100, 0, -3), LS=(10, 0, 0), LK=(20, 0, 0), RT=(15, 0, 3), RS=(80, 0, 0))
    spin_wind = pose(E_GUARD, H=(0, 60, 0), T=(10, 40, 0), LU=(-60, 0, -80), LF=(-30, 0, 0))
    backfist = pose(H=(5, -30, 0), T=(20, -50, 0), N=(-10, 30, 0), LU=(-90, 0, -10), LF=(-5, 0, 0),
                    RU=(-20, 0, 40), RF=(-90, 0, 0), LT=(-55, 10, -8), LS=(40, 0, 0), RT=(30, 10, 8), RS=(15, 0, 0))
    strikes = [
        (straight, pose(E_GUARD, RU=(-10, 0, 30), RF=(-120, 0, 0), T=(10, 30, 0)), 1.25),
        (jab, pose(E_GUARD, LU=(-30, 0, -20), LF=(-120, 0, 0)), 1.25),
        (hook, hook_wind, 1.2),
        (upper, upper_wind, 1.25),
        (front_kick, front_kick_wind, 1.1),
        (side_kick, side_kick_wind, 1.1),
        (double_smash, double_wind, 1.2),
        (shoulder, headbutt_wind, 1.5),
        (flying_knee, knee_wind, 1.3),
        (backfist, spin_wind, 1.25),
    ]
    return {i: s for i, s in enumerate(strikes, start=1)}


# How far ahead of its root, in world units, a striking end gets at the height of its strike: just past the front of
# a fighter standing at the fighting distance (the tuning's EnemyMoveToPlayerOffset, 2.0).
STRIKE_REACH = 2.3

# The enemy kinds scale their whole figure (EnemyKinds.cs), and a clip's lunge with it: each kind gets its own
# fight poses, lunging as far as its size needs to land, under its own controller. Thug is the standard build.
# The last number lunges a kind deeper (world units) where its bulk would meet the fighter before its strike.
# The last number bends a kind's strikes over (degrees of torso pitch): a tall body's blows would pass over a
# crouching fighter.
KINDS = [("Enemy", "EnemyPose", 1.0, 0.0, 0), ("EnemyBrute", "BrutePose", 1.28, -0.05, 26),
         ("EnemyImp", "ImpPose", 0.82, 0.0, 0)]


def striking_end(pos):
    """The striking end that leads the strike: the farthest forward of those off the floor (a planted foot is not)."""
    return max((b for b in ("LW", "RW", "LK", "RK") if pos[b][1] > 0.35), key=lambda b: pos[b][2])


def fitted_reach(hit, guess, air, scale=1.0, deeper=0.0):
    pos, _ = fk(hit, ground(hit, (0, 0, guess), air))
    return guess + (STRIKE_REACH + deeper) / scale - pos[striking_end(pos)][2]


def fitted_side(hit, reach, air):
    """The sideways step that puts the leading striking end on the enemy's centre line, where the fighter it
    faces is: a fist thrown off the shoulder line passes beside a narrow stance."""
    pos, _ = fk(hit, ground(hit, (0, 0, reach), air))
    return -pos[striking_end(pos)][0]


# Every blow is shown before it lands: out of the guard the enemy winds up (the "WindUp" mark, where its cue
# starts), reaches the cocked pose ("Cocked") and holds it there while the game keeps the cue up long enough to
# read (the clip itself only gives the pose; the hold is the game's), then throws: the blow lands at "Strike" and
# the limb is harmless again from "Recover". How long each pose stands in guard before winding up varies, per
# kind, so no moment of the fight is always safe, but none strikes unseen.
GUARD_FOR = {
    "EnemyPose": {1: 0.05, 2: 0.15, 3: 0.05, 4: 0.3, 5: 0.05, 6: 0.3, 7: 0.9, 8: 0.05, 9: 0.15, 10: 0.05},
    "ImpPose": {1: 0.05, 2: 0.05, 3: 0.15, 4: 0.05, 5: 0.3, 6: 0.9, 7: 0.15, 8: 0.05, 9: 0.3, 10: 0.05},
    # The brute needs eight strikes: he takes his time between blows, or he wins by attrition.
    "BrutePose": {1: 0.45, 2: 0.15, 3: 0.3, 4: 0.45, 5: 0.15, 6: 0.6, 7: 0.9, 8: 0.3, 9: 0.15, 10: 0.45},
}
# The scripted levels play one pose in every fight (thug 7, imp 6, brute 7), and one blow decides each of those
# fights: their poses stand longest in guard, so the player who moves first lands first.
WIND_UP = 0.3   # guard to the cocked pose
THROW = 0.15    # cocked pose to the blow
HOLD = 0.4     # the blow held out
BACK = 0.3      # back into the guard
REST = 0.45     # in guard before the next loop
DRAW_BACK = 0.1  # cocked, the enemy leans back out of the fighter's way: it must not shove a limp body off while it waits
LUNGE = 0.0    # past the fitted reach: a blow thrown this fast must still meet the body, not stop a hair short


# Poses that pass over a fighter crouched at the far edge of the band unless they reach a little deeper.
EXTRA_LUNGE = {("BrutePose", 10): 0.15}


def enemy_pose_clip(n, hit, wind, reach, prefix="EnemyPose", scale=1.0, deeper=0.0, bend=0):
    if bend:
        t = hit.get("T", (0, 0, 0))
        hit = pose(hit, T=(t[0] + bend, t[1], t[2]))
    air = 0.25 if n == 9 else 0.0
    reach = fitted_reach(hit, reach, air, scale, deeper + LUNGE + EXTRA_LUNGE.get((prefix, n), 0.0))
    side = fitted_side(hit, reach, air)
    pos, _ = fk(hit, ground(hit, (side, 0, reach), air))
    striker = P[striking_end(pos)]
    g = GUARD_FOR[prefix][n]
    cocked = g + WIND_UP
    strike = cocked + THROW
    recover = strike + HOLD
    back = recover + BACK
    length = back + REST
    data = clip(f"{prefix}{n}", [
        key(0.0, E_GUARD), key(g, E_GUARD if n % 2 else pose(E_GUARD, T=(18, 15, 0))),
        key(cocked, wind, (0, 0, -DRAW_BACK)), key(strike, hit, (side, 0, reach), air=air), key(recover, hit, (side, 0, reach)),
        key(back, E_GUARD), key(length, E_GUARD)], loop=True)
    data["marks"] = [{"t": round(g, 4), "name": "WindUp", "bone": striker}, {"t": round(cocked, 4), "name": "Cocked", "bone": striker},
                     {"t": round(strike, 4), "name": "Strike", "bone": striker}, {"t": round(recover + BACK * 0.5, 4), "name": "Recover", "bone": striker}]
    return data


def enemy_clips():
    clips = []
    for _, prefix, scale, deeper, bend in KINDS:
        for n, (hit, wind, reach) in enemy_strikes().items():
            clips.append(enemy_pose_clip(n, hit, wind, reach, prefix, scale, deeper, bend))
    clips.append(run_clip("EnemyRun", 0.5))
    standing = E_GUARD
    bob = pose(E_GUARD, T=(20, 12, 0), N=(-14, 0, 0), LS=(45, 0, 0), RS=(40, 0, 0), LT=(-36, 8, -10), RT=(12, 8, 10))
    clips.append(clip("EnemyStanding", [key(0, standing), key(0.5, bob), key(1.0, standing)], loop=True))
    hop_crouch = pose(E_GUARD, H=(15, -15, 0), T=(25, 15, 0), LT=(-60, 8, -10), LS=(90, 0, 0), RT=(-20, 8, 10), RS=(85, 0, 0))
    hop_air = pose(E_GUARD, H=(-10, -15, 0), T=(0, 15, 0), LU=(-20, 0, -50), RU=(-20, 0, 50), LT=(-40, 0, -8), LS=(70, 0, 0),
                   RT=(-10, 0, 8), RS=(80, 0, 0), LK=(20, 0, 0), RK=(20, 0, 0))
    clips.append(clip("EnemyDodgeBack", [key(0, E_GUARD), key(0.12, hop_crouch), key(0.3, hop_air, air=0.35),
                                         key(0.5, hop_crouch), key(0.65, E_GUARD)], loop=True))
    lying = {"H": (-90, 0, 0), "N": (10, 0, 0), "LU": (0, 0, -40), "RU": (0, 0, 40), "LF": (-10, 0, 0), "RF": (-10, 0, 0),
             "LT": (-5, 0, -8), "RT": (-5, 0, 8)}
    sit = {"H": (-60, 0, 0), "T": (70, 0, 0), "N": (10, 0, 0), "LU": (40, 0, -20), "LF": (-20, 0, 0), "RU": (40, 0, 20), "RF": (-20, 0, 0),
           "LT": (-60, 0, -8), "LS": (110, 0, 0), "RT": (-10, 0, 8), "RS": (20, 0, 0)}
    crouch = pose(E_GUARD, H=(35, 0, 0), T=(40, 0, 0), LU=(-40, 0, -20), RU=(-40, 0, 20), LT=(-110, 0, -10), LS=(130, 0, 0), LK=(-20, 0, 0),
                  RT=(-100, 0, 10), RS=(130, 0, 0), RK=(-20, 0, 0))
    clips.append(clip("EnemyStandUp", [key(0, lying, (0, 0.18, -0.3), free=True), key(0.25, sit, (0, 0.25, -0.2), free=True),
                                       key(0.5, crouch), key(0.85, E_GUARD)]))
    fall = {"H": (-85, 0, 10), "T": (10, 0, 0), "N": (30, 0, 0), "LU": (40, 0, -80), "RU": (30, 0, 70), "LT": (-30, 0, -15), "RT": (5, 0, 10),
            "LS": (40, 0, 0)}
    knees = pose(E_GUARD, H=(30, 0, 0), T=(35, 0, 0), N=(25, 0, 0), LU=(20, 0, -10), RU=(20, 0, 10), LF=(0, 0, 0), RF=(0, 0, 0),
                 LT=(-90, 0, -5), LS=(130, 0, 0), RT=(-90, 0, 5), RS=(130, 0, 0))
    clips.append(clip("EnemyDie", [key(0, E_GUARD), key(0.3, knees), key(0.8, fall, (0, 0.18, -0.4), free=True)]))
    return clips


def enemy_controller(name="Enemy", prefix="EnemyPose"):
    states = [{"name": "Standing", "clip": "EnemyStanding"}, {"name": "Run", "clip": "EnemyRun"},
              {"name": "DodgeBack", "clip": "EnemyDodgeBack"}, {"name": "StandUp", "clip": "EnemyStandUp"}]
    states += [{"name": f"Pose{n}", "clip": f"{prefix}{n}"} for n in range(1, 11)]
    states += [{"name": "Die", "clip": "EnemyDie"}]
    params = [{"name": "Die", "type": "trigger"}]
    tr = [{"from": "any", "to": "Die", "trigger": "Die", "duration": 0.1},
          {"from": "StandUp", "to": "Standing", "exitTime": 1, "duration": 0.15}]
    return {"name": name, "defaultState": "Standing", "parameters": params, "states": states, "transitions": tr}


# ---------------------------------------------------------------- weapons

def weapon_clip(name, keys, loop):
    tracks = [{"path": "Pivot", "rotations": [{"t": t, "euler": list(e)} for t, e in keys]}]
    return {"name": name, "loop": loop, "tracks": tracks}


def weapon_assets():
    clips = [
        weapon_clip("WeaponRest", [(0, (0, 0, 0))], False),
        # A blade or head whipping through its arc, four times a second.
        weapon_clip("WeaponSwing", [(0, (0, 0, 0)), (0.08, (-50, 0, 0)), (0.18, (25, 0, 0)), (0.25, (0, 0, 0))], True),
        # A barrel kicking up with each shot.
        weapon_clip("WeaponRecoil", [(0, (0, 0, 0)), (0.04, (-18, 0, 0)), (0.18, (0, 0, 0))], True),
        # Claws flexing open and shut.
        weapon_clip("WeaponFlex", [(0, (0, 0, 0)), (0.1, (0, 0, 25)), (0.2, (0, 0, -10)), (0.3, (0, 0, 0))], True),
        # A weapon that wraps the boot, braced on it: it shudders as it strikes, never baring the boot inside.
        weapon_clip("WeaponBrace", [(0, (0, 0, 0)), (0.06, (-5, 0, 0)), (0.14, (3, 0, 0)), (0.2, (0, 0, 0))], True),
    ]
    controllers = []
    for name, attack in [("WeaponSwing", "WeaponSwing"), ("WeaponGun", "WeaponRecoil"), ("WeaponClaws", "WeaponFlex"),
                         ("WeaponBraced", "WeaponBrace")]:
        controllers.append({"name": name, "defaultState": "Null", "parameters": [],
                            "states": [{"name": "Null", "clip": "WeaponRest"}, {"name": "Attack", "clip": attack}], "transitions": []})
    return clips, controllers


def main():
    clips_dir = os.path.join(ROOT, "clips")
    ctrl_dir = os.path.join(ROOT, "controllers")
    for d in (clips_dir, ctrl_dir):
        if os.path.isdir(d):
            for f in os.listdir(d):
                if f.endswith(".json"):
                    os.remove(os.path.join(d, f))
    wclips, wctrls = weapon_assets()
    for c in fighter_clips() + enemy_clips() + wclips:
        write(clips_dir, c["name"], c)
    for c in [fighter_controller()] + [enemy_controller(name, prefix) for name, prefix, _, _, _ in KINDS] + wctrls:
        write(ctrl_dir, c["name"], c)
    if "--reach" in sys.argv:
        for n, (hit, wind, reach) in enemy_strikes().items():
            reach = fitted_reach(hit, reach, 0.25 if n == 9 else 0.0)
            pos, rot = fk(hit, ground(hit, (0, 0, reach)))
            best = striking_end(pos)
            print(f"EnemyPose{n}: lunge {reach:.2f}, {best} reaches z={pos[best][2]:.2f} at y={pos[best][1]:.2f} x={pos[best][0]:.2f}")


main()
