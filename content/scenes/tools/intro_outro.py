# Writes the intro and the outro with their timelines:
#   python3 content/scenes/tools/intro_outro.py
# The outro's credits and end screen are taken from the lore gallery, where they are tried on their own.
import copy, os, sys, yaml
sys.path.insert(0, os.path.dirname(__file__))
from ui_kit import *

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", ".."))
SKY_TOP, SKY_LOW = "#0B1026", "#F6C38B"
FAR, NEAR, GROUND, RIM, GLOW = "#3A3556", "#1E1B30", "#14111F", "#FFD9A0", "#FFF1C9"

# The five stones across the valley: x, ground y, depth, scale.
STONES = [(-9.5, -3.2, 16, 0.75), (-5.0, -2.6, 11, 0.6), (-0.8, -3.0, 13, 0.7), (3.6, -2.5, 10, 0.55), (8.4, -3.1, 15, 0.75)]
CHILD = [4.2, -1.96, 0]

def sprite(name, sp, pos, scale, color, layer, order, additive=False, atmosphere=True, extra=None, children=None):
    c = {"kind": "SpriteRenderer", "Sprite": sp, "Color": color, "_sortingLayer": layer, "SortingOrder": order}
    if additive: c["Blend"] = "Additive"
    if not atmosphere: c["ReceivesAtmosphere"] = False
    o = {"name": name, "transform": {"position": pos, "scale": scale}, "components": [c] + (extra or [])}
    if children: o["children"] = children
    return o

def backdrop(sky_low, wind_clouds=True):
    objs = [{"name": "Sky", "transform": {"position": [0, 0, 300]}, "components": [
        {"kind": "VectorShapeRenderer", "_outline": [[-420, -60], [420, -60], [420, 115], [-420, 115]],
         "FillTop": SKY_TOP, "FillBottom": sky_low, "_sortingLayer": "Sky", "SortingOrder": 0,
         "RimColor": "#00000000", "ReceivesAtmosphere": False, "EdgeSoftness": 0}]},
        sprite("Moon", "art/glow.svg#orb", [46, 34, 290], 40, "#FFF1C990", "Sky", 1, additive=True, atmosphere=False),
        {"name": "Stars", "transform": {"position": [0, 40, 280]}, "components": [
            {"kind": "ParticleSystem", "Shape": "Box", "ShapeBoxSize": [260, 70, 1], "EmissionRate": 5,
             "StartLifetime": {"Min": 8, "Max": 14}, "StartSpeed": {"Min": 0, "Max": 0.02}, "StartSize": {"Min": 0.4, "Max": 1.0},
             "StartColor": {"Min": "#FFF6E0AA", "Max": "#FFF1C933"}, "MaxParticles": 120, "Bursts": [{"Time": 0, "Count": 70}],
             "Duration": 14, "_sortingLayer": "Sky", "SortingOrder": 2, "Blend": "Additive"}]}]
    clouds = [("cloud_a", [-30, 22, 160], 14, "#F6C38B40", 3.0), ("cloud_b", [20, 16, 120], 10, "#FFD9A048", 5.0),
              ("cloud_c", [50, 12, 90], 7, "#F6C38B55", 6.5), ("cloud_a", [-4, 14, 70], 5, "#FFE6C060", 7.5),
              ("cloud_b", [10, 26, 140], 12, "#E8A88A40", 4.0)]
    for i, (sp, pos, sc, col, speed) in enumerate(clouds):
        half = 2.2 * pos[2] * 0.45 + 40
        objs.append(sprite(f"Cloud {i}", f"art/clouds.svg#{sp}", pos, sc, col, "Sky", 3 + i, atmosphere=False,
                           extra=[{"kind": "CloudHelper", "Speed": speed, "XMin": round(-half, 1), "XMax": round(half, 1)}]))
    objs += [sprite("Mountains far", "art/mountains.svg#range_far", [30, -16, 240], 15, FAR, "Background", -6),
             sprite("Mountains near", "art/mountains.svg#range_near", [-20, -17, 150], 10, "#332E4C", "Background", -5),
             sprite("Hills far", "art/hills.svg#far", [10, -9.5, 80], 5.5, "#2F2A47", "Background", -4),
             sprite("Village", "art/intro/valley.svg#houses", [14, -4.2, 40], 2.2, "#28233D", "Background", -3)]
    objs.append(sprite("Village Windows", "art/intro/valley.svg#window", [14.09, -4.31, 39.9], 2.2, "#FFD9A0E0", "Background", -3, additive=True))
    objs.append(sprite("Hills mid", "art/hills.svg#mid", [-6, -7.4, 36], 3.2, "#28233D", "Background", -2))
    return objs

def stones(lit):
    objs = []
    for i, (x, y, z, s) in enumerate(STONES):
        h = 6.2 * s
        objs.append({"name": f"Stone {i}", "transform": {"position": [x, y + h / 2, z]}, "children": [
            sprite("Body", "art/intro/valley.svg#stone", [0, 0, 0], s, "#3A3550", "Midground", 1),
            sprite("Glow", "art/glow.svg#orb", [0, h * 0.12, 0.05], 3.2 * s, "#FFF1C9" + ("B0" if lit else "00"), "Effects", 2, additive=True),
            sprite("Rune", "art/intro/valley.svg#rune", [0.02 * s, h * 0.08, -0.05], 0.55 * s, "#FFF1C9" + ("FF" if lit else "00"), "Midground", 2, additive=True)]})
    return objs

def foreground():
    return [sprite("Hill", "art/intro/valley.svg#hill", [4.2, -4.52, 0.4], 1.6, GROUND, "Default", 0),
            sprite("Pine", "art/trees.svg#pine_tall", [-10.5, -3.0, 6], 0.7, NEAR, "Midground", 1),
            sprite("Pine", "art/trees.svg#pine", [-9.4, -3.3, 7], 0.55, NEAR, "Midground", 1),
            sprite("Oak", "art/trees.svg#oak", [11.5, -2.9, 6], 0.6, NEAR, "Midground", 1),
            {"name": "Motes", "transform": {"position": [0, -1, 2]}, "components": [
                {"kind": "ParticleSystem", "Shape": "Box", "ShapeBoxSize": [22, 9, 4], "EmissionRate": 6,
                 "StartLifetime": {"Min": 6, "Max": 11}, "StartSpeed": {"Min": 0.05, "Max": 0.2}, "StartSize": {"Min": 0.04, "Max": 0.1},
                 "StartColor": {"Min": "#FFFFFFCC", "Max": "#FFFFFF44"}, "NoiseStrength": 0.25, "NoiseFrequency": 0.25,
                 "MaxParticles": 90, "Bursts": [{"Time": 0, "Count": 40}], "Duration": 11, "_sortingLayer": "Effects", "Blend": "Additive"}]}]

def child(pos, animation):
    return {"name": "Child", "transform": {"position": pos, "scale": 0.9}, "layer": "Player", "components": [
        {"kind": "SkeletonAnimator", "DataFile": "skeletons/character.skeleton", "InitialSkin": "Oska", "StartingAnimation": animation},
        {"kind": "SkeletonRenderer", "_sortingLayer": "Characters"},
        {"kind": "PlayerSkin"}]}

def fade(name, alpha, order):
    return obj(name, [{"kind": "Canvas", "SortOrder": order}, group(alpha, False)],
               [image("Black", color="#05040A")])

def camera():
    return {"name": "Main Camera", "tag": "MainCamera", "transform": {"position": [0, 0, -12]}, "components": [
        {"kind": "Camera", "FieldOfView": 38, "BackgroundColor": SKY_TOP, "AtmosphereColor": FAR, "AtmosphereStart": 15, "AtmosphereEnd": 260}]}

def system():
    return [{"name": "SystemLoader", "components": [{"kind": "SystemLoader", "InputHandler": "InputHandler", "SoundManager": "SoundManager"}]},
            {"name": "EventSystem", "components": [{"kind": "EventSystem"}]}]

def key(t, *v):
    return [t] + list(v)

def dump(path, header, data):
    with open(os.path.join(ROOT, path), "w") as f:
        f.write(header + yaml.safe_dump(data, sort_keys=False, allow_unicode=True, width=200, default_flow_style=None))

# ---------------- the intro ----------------

INTRO_END = 50.0
DIM_AT = [9.0, 14.0, 19.0, 24.0, 29.0]
ORDER = [2, 0, 4, 1, 3]   # the stones go dark from the middle outwards, the child's stone last

def intro_timeline():
    clips, tracks = {}, []
    cam = [key(0, -2.0, 0.6, -12), key(8, 0.0, 0.2, -12.5), key(30, 1.0, -0.4, -11), key(40, 4.0, -1.1, -6.5), key(INTRO_END, 4.2, -1.3, -5.6)]
    clips["Camera"] = {"length": INTRO_END, "curves": [{"component": "Transform", "property": "LocalPosition", "interpolation": "smooth", "keys": cam}]}
    tracks.append({"name": "Camera", "kind": "animation", "binding": "/Main Camera", "clips": [{"start": 0, "clip": "Camera"}]})
    for n, i in enumerate(ORDER):
        t = DIM_AT[n]
        clips[f"Dim{i}"] = {"length": 3, "curves": [
            {"target": "Glow", "component": "SpriteRenderer", "property": "Color.a", "interpolation": "smooth", "keys": [[0, 0.69], [0.4, 0.85], [3, 0]]},
            {"target": "Rune", "component": "SpriteRenderer", "property": "Color.a", "interpolation": "smooth", "keys": [[0, 1], [0.4, 1], [2.4, 0]]}]}
        tracks.append({"name": f"Stone {i}", "kind": "animation", "binding": f"/Stone {i}", "clips": [{"start": t, "clip": f"Dim{i}"}]})
    tracks.append({"name": "Stone sounds", "kind": "audio",
                   "clips": [{"start": t, "duration": 3, "event": "event:/SFX/Intro/StoneDim", "volume": 1} for t in DIM_AT]})
    clips["Dusk"] = {"length": 30, "curves": [
        {"component": "VectorShapeRenderer", "property": "FillBottom", "interpolation": "smooth", "keys": [key(0, 0.965, 0.765, 0.545, 1), key(30, 0.36, 0.25, 0.36, 1)]}]}
    tracks.append({"name": "Sky", "kind": "animation", "binding": "/Sky", "clips": [{"start": 6, "clip": "Dusk"}]})
    clips["Windows"] = {"length": 6, "curves": [{"component": "SpriteRenderer", "property": "Color.a", "keys": [[0, 0.88], [6, 0.1]]}]}
    tracks.append({"name": "Windows", "kind": "animation", "binding": "/Village Windows", "clips": [{"start": 30, "clip": "Windows"}]})
    tracks.append({"name": "Child", "kind": "skeleton", "binding": "/Child", "clips": [{"start": 0, "duration": INTRO_END, "animation": "Sleep", "loop": True}]})
    clips["FadeOut"] = {"length": 3.5, "curves": [{"component": "UIGroup", "property": "Alpha", "interpolation": "smooth", "keys": [[0, 0], [3.5, 1]]}]}
    clips["FadeIn"] = {"length": 3, "curves": [{"component": "UIGroup", "property": "Alpha", "interpolation": "smooth", "keys": [[0, 1], [3, 0]]}]}
    tracks.append({"name": "Fade", "kind": "animation", "binding": "/Fade", "clips": [{"start": 0, "clip": "FadeIn"}, {"start": INTRO_END - 4, "clip": "FadeOut"}]})
    for bed in ("Music", "Ambience"):
        tracks.append({"name": bed, "kind": "activation", "binding": "/" + bed, "clips": [{"start": 0, "duration": INTRO_END + 60}]})
    tracks.append({"name": "Cues", "kind": "markers", "binding": "/Startup", "markers": [{"time": INTRO_END - 0.4, "notification": "EndIntro"}]})
    return {"duration": INTRO_END, "clips": clips, "tracks": tracks}

def skip_hint():
    bar = obj("Bar", [rect(anchor=(0.5, 0), pos=(0, 36), size=(260, 8)),
                      {"kind": "Image", "Color": "#FFF1C930", "RaycastTarget": False}],
              [obj("Fill", [stretch(), {"kind": "Image", "Color": "#FFD9A0C0", "RaycastTarget": False, "Type": "Filled", "FillAmount": 0}])])
    label = text("Label", id_="INTRO_SKIP_HINT", size=30, color="#FFF1C9C0", r=rect(anchor=(0.5, 0), pos=(0, 70), size=(700, 50)))
    return obj("Skip Hint", [{"kind": "Canvas", "SortOrder": 30}, group(0, False),
                             {"kind": "HoldToSkip", "_hint": "/Skip Hint:UIGroup", "_fill": "/Skip Hint/Bar/Fill:Image",
                              "OnSkip": [{"target": "/Startup:IntroSceneStartup", "method": "FinishScene"}]}], [label, bar])

def intro_scene():
    startup = {"name": "Startup", "components": [
        {"kind": "IntroSceneStartup", "banksToLoad": ["intro"], "banksToUnload": ["intro"], "NextChapterString": "1", "WindSpeed": -2,
         "AmbientParticles_Color": {"Min": "#FFE6A8AA", "Max": "#FFD08A44"},
         "IntroTimeline": "/Intro Timeline:TimelinePlayer", "_musicEvent": "/Music:AudioEmitter", "_musicSilencer": "/Music Silencer"},
        {"kind": "TimelineNotificationRelay", "Reactions": [{"Notification": "EndIntro", "Event": [{"target": "/Startup:IntroSceneStartup", "method": "FinishScene"}]}]}]}
    objs = system() + [startup, camera(),
        {"name": "Music", "active": False, "components": [{"kind": "AudioEmitter", "EventPath": "event:/Music/Intro"}]},
        {"name": "Ambience", "active": False, "components": [{"kind": "AudioEmitter", "EventPath": "event:/Ambience/Intro"}]},
        {"name": "Music Silencer", "active": False, "components": [{"kind": "MusicSilencer", "_emitters": ["/Ambience:AudioEmitter"]}]},
        {"name": "Intro Timeline", "components": [{"kind": "TimelinePlayer", "_timeline": "timelines/Intro.timeline.yaml", "_wrapMode": "Hold"}]}]
    objs += backdrop(SKY_LOW) + stones(lit=True) + foreground() + [child(CHILD, "Sleep"), fade("Fade", 1, 20), skip_hint(), {"template": "PauseMenu"}]
    return {"objects": objs}

# ---------------- the outro ----------------

OUTRO_END = 32.0
LIGHT_AT = [4.0, 6.0, 8.0, 10.0, 12.0]

def outro_timeline():
    clips, tracks = {}, []
    cam = [key(0, 0.0, 0.2, -12.5), key(13, 0.6, -0.2, -12), key(24, 4.3, -0.9, -7.2), key(OUTRO_END, 4.2, 0.6, -9.5)]
    clips["Camera"] = {"length": OUTRO_END, "curves": [{"component": "Transform", "property": "LocalPosition", "interpolation": "smooth", "keys": cam}]}
    tracks.append({"name": "Camera", "kind": "animation", "binding": "/Main Camera", "clips": [{"start": 0, "clip": "Camera"}]})
    for n, i in enumerate(reversed(ORDER)):
        clips[f"Light{i}"] = {"length": 2.5, "curves": [
            {"target": "Glow", "component": "SpriteRenderer", "property": "Color.a", "interpolation": "smooth", "keys": [[0, 0], [1.6, 0.85], [2.5, 0.69]]},
            {"target": "Rune", "component": "SpriteRenderer", "property": "Color.a", "interpolation": "smooth", "keys": [[0, 0], [1.2, 1]]}]}
        tracks.append({"name": f"Stone {i}", "kind": "animation", "binding": f"/Stone {i}", "clips": [{"start": LIGHT_AT[n], "clip": f"Light{i}"}]})
    tracks.append({"name": "Stone sounds", "kind": "audio",
                   "clips": [{"start": t, "duration": 2.5, "event": "event:/SFX/Outro/StoneLight", "volume": 1} for t in LIGHT_AT]})
    tracks.append({"name": "Music", "kind": "audio", "clips": [{"start": 0, "duration": OUTRO_END, "event": "event:/Music/Outro", "volume": 1}]})
    clips["Windows"] = {"length": 5, "curves": [{"component": "SpriteRenderer", "property": "Color.a", "keys": [[0, 0.1], [5, 0.88]]}]}
    tracks.append({"name": "Windows", "kind": "animation", "binding": "/Village Windows", "clips": [{"start": 12, "clip": "Windows"}]})
    tracks.append({"name": "Child", "kind": "skeleton", "binding": "/Child", "clips": [{"start": 0, "duration": OUTRO_END, "animation": "SittingIdle", "loop": True}]})
    tracks.append({"name": "Companion", "kind": "skeleton", "binding": "/Companion/Skeleton", "clips": [{"start": 0, "duration": OUTRO_END, "animation": "Idle_Main", "loop": True}]})
    clips["Hover"] = {"length": 4, "loop": True, "curves": [{"component": "Transform", "property": "LocalPosition.y", "interpolation": "smooth", "keys": [[0, -0.95], [2, -0.8], [4, -0.95]]}]}
    tracks.append({"name": "Companion hover", "kind": "animation", "binding": "/Companion", "clips": [{"start": 0, "duration": OUTRO_END, "clip": "Hover"}]})
    clips["FadeIn"] = {"length": 3, "curves": [{"component": "UIGroup", "property": "Alpha", "interpolation": "smooth", "keys": [[0, 1], [3, 0]]}]}
    tracks.append({"name": "Overlay", "kind": "animation", "binding": "/Overlay", "clips": [{"start": 0, "clip": "FadeIn"}]})
    tracks.append({"name": "Ending", "kind": "markers", "binding": "/Achievements", "markers": [{"time": 24, "notification": "PlaythroughCompleted"}]})
    tracks.append({"name": "Ambience", "kind": "activation", "binding": "/Ambience", "clips": [{"start": 0, "duration": OUTRO_END + 60}]})
    tracks.append({"name": "Cues", "kind": "markers", "binding": "/Startup", "markers": [{"time": OUTRO_END - 0.5, "notification": "StartCredits"}]})
    return {"duration": OUTRO_END, "clips": clips, "tracks": tracks}

def gallery_piece(name):
    with open(os.path.join(ROOT, "content/scenes/96_GalleryLore.scene.yaml")) as f:
        for o in yaml.safe_load(f)["objects"]:
            if o.get("name") == name: return copy.deepcopy(o)
    raise SystemExit("the lore gallery has no " + name)

def outro_scene():
    S = "/Startup:OutroCreditsSceneStartup"
    startup = {"name": "Startup", "components": [
        {"kind": "OutroCreditsSceneStartup", "banksToLoad": ["outro"], "banksToUnload": ["outro"], "WindSpeed": -3,
         "AmbientParticles_Color": {"Min": "#FFE6A8AA", "Max": "#FFD08A44"},
         "OutroTimeline": "/Outro Timeline:TimelinePlayer", "Credits": "/Credits:CreditsController", "Overlay": "/Overlay",
         "_musicEvent": "/Credits Music:AudioEmitter", "_musicSilencer": "/Music Silencer"},
        {"kind": "TimelineNotificationRelay", "Reactions": [{"Notification": "StartCredits", "Event": [
            {"target": "/Credits", "method": "SetActive", "arg": True}, {"target": "/Credits:CreditsController", "method": "StartCredits"}]}]}]}
    credits = gallery_piece("Credits")
    cc = next(c for c in credits["components"] if c["kind"] == "CreditsController")
    cc["OnCreditsStart"] = [{"target": "/Credits Music", "method": "SetActive", "arg": True}, {"target": "/Ambience", "method": "SetActive", "arg": True}]
    end = gallery_piece("End Screen")
    end["components"] = [c for c in end["components"] if c["kind"] != "LoadStartScene"]
    for ch in end["children"]:
        if ch["name"] == "Back":
            for c in ch["components"]:
                if c["kind"] == "Button": c["OnClick"] = [{"target": S, "method": "FinishScene"}]
    companion = {"name": "Companion", "transform": {"position": [5.2, -0.95, -0.1]}, "children": [
        {"name": "Skeleton", "layer": "Companion", "transform": {"scale": 1.3}, "components": [
            {"kind": "SkeletonAnimator", "DataFile": "skeletons/companion.skeleton", "StartingAnimation": "Idle_Main"},
            {"kind": "SkeletonRenderer", "_sortingLayer": "Characters", "SortingOrder": 5}]},
        sprite("Glow", "art/glow.svg#orb", [0, 0, 0.02], 1.2, "#FFD27A50", "Characters", 4, additive=True)]}
    objs = system() + [startup, camera(),
        {"name": "Ambience", "active": False, "components": [{"kind": "AudioEmitter", "EventPath": "event:/Ambience/Outro"}]},
        {"name": "Credits Music", "active": False, "components": [{"kind": "AudioEmitter", "EventPath": "event:/Music/Credits"}]},
        {"name": "Music Silencer", "active": False, "components": [{"kind": "MusicSilencer", "_emitters": ["/Ambience:AudioEmitter"]}]},
        {"name": "Outro Timeline", "components": [{"kind": "TimelinePlayer", "_timeline": "timelines/Outro.timeline.yaml", "_wrapMode": "Hold"}]},
        {"name": "Achievements", "components": [
            {"kind": "AchievementTrigger", "Achievement": "assets/game/BothWorlds.asset.yaml"},
            {"kind": "TimelineNotificationRelay", "Reactions": [{"Notification": "PlaythroughCompleted", "Event": [
                {"target": "/Achievements:AchievementTrigger", "method": "TryToUnlock"}]}]}]}]
    objs += backdrop("#FFC98F") + stones(lit=False) + foreground()
    objs += [child([CHILD[0] - 0.1, CHILD[1] + 0.02, 0], "SittingIdle"), companion, fade("Overlay", 1, 20), credits, end, {"template": "PauseMenu"}]
    return {"objects": objs}

dump("content/timelines/Intro.timeline.yaml",
     "# The intro: the valley glows under its stones, their lights go out one by one as dusk falls, and\n"
     "# the camera comes down to the child asleep on the hill. Its end loads the first region.\n", intro_timeline())
dump("content/timelines/Outro.timeline.yaml",
     "# The outro: out of the dark the stones light again one by one, the village's windows with them,\n"
     "# and the camera rises over the child and the companion on the hill before the credits.\n", outro_timeline())
dump("content/scenes/01_Intro.scene.yaml",
     "# The intro, without words: the glowing valley, its stones going dark one by one, the child asleep\n"
     "# on the hill. Holding the interaction skips it; its end loads the village through the loading screen.\n"
     "# Written by content/scenes/tools/intro_outro.py.\n", intro_scene())
dump("content/scenes/20_OutroCredits.scene.yaml",
     "# The outro: the valley lit again, the child and the companion on the hill, then the credits and\n"
     "# the end screen, whose way back leads to the title. From the start menu's credits button the scene\n"
     "# shows the ending's last picture and rolls the credits at once. Written by content/scenes/tools/intro_outro.py.\n", outro_scene())
