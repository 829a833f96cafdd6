# Writes content/scenes/13_Region-Realm.scene.yaml: python3 content/scenes/tools/realm_scene.py content/scenes/13_Region-Realm.scene.yaml
# The mirror-world is long and made of many repeated pieces (stones, marks, gems, dressing), so it is
# written by this script; edit the layout here and run it again.
import os, sys, yaml
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from art_shapes import silhouette

HEADER = """# The third region: the violet mirror-world behind the cave's window stone. The child appears out
# of a column of light; bobbing wave marks show the way to the run floor (run over the waves, walk
# over the rings); three similarity stones are set to the board's pattern, twice; behind the mirror
# glass the other child moves the opposite way and must be steered onto the gold plate; three
# shimmering glyphs reveal the code for the three symbol displays; holding a sync place scrubs the
# bridge up out of the chasm, and a second one carries the child through the mirror wall to the
# last stone, whose closing leads on to the Florest.
# Written by content/scenes/tools/realm_scene.py; edit the layout there.
"""

# Palette: sky, far, near, ground, rim, glows.
SKY_TOP, SKY_BOTTOM = "#120A26", "#7B3FA0"
FAR, FAR2, NEAR = "#4A2A6E", "#3E2560", "#2A1848"
GROUND_TOP, GROUND_BOTTOM, RIM = "#2A1A44", "#0D0818", "#E9B6FF"
PINK, CYAN, STONE, STONE_DARK = "#FF7AE6", "#9CF6FF", "#4A3470", "#1A0F2A"


def sprite(name, sp, pos, scale, color, layer, order, additive=False, atmosphere=True, **extra):
    c = {"kind": "SpriteRenderer", "Sprite": sp, "Color": color, "_sortingLayer": layer, "SortingOrder": order}
    if additive: c["Blend"] = "Additive"
    if not atmosphere: c["ReceivesAtmosphere"] = False
    c.update(extra)
    o = {"name": name, "transform": {"position": pos, "scale": scale}, "components": [c]}
    return o


def glow(name, pos, scale, color, order=0, layer="Effects"):
    return sprite(name, "art/glow.svg#orb", pos, scale, color, layer, order, additive=True)


def shape(outline, top, bottom, layer, order, rim=RIM, rim_width=0.05, rim_line=0.02):
    c = {"kind": "VectorShapeRenderer", "_outline": outline, "FillTop": top, "FillBottom": bottom,
         "_sortingLayer": layer, "SortingOrder": order, "RimColor": rim}
    if rim != "#00000000":
        c["RimWidth"] = rim_width
        c["RimLineWidth"] = rim_line
    return c


def ground(name, points):
    return {"name": name, "layer": "Floor", "components": [
        {"kind": "PolygonCollider", "_points": points, "_friction": 0},
        shape(points, GROUND_TOP, GROUND_BOTTOM, "Midground", 0, RIM, 0.32, 0.03)]}


def player_area(name, x, size, offset, enter=None, exit=None, layer="Trigger", extra=None):
    t = {"kind": "TriggerObject", "_useTag": True, "_tag": "Player"}
    if enter: t["TriggerEnter"] = enter
    if exit: t["TriggerExit"] = exit
    comps = [{"kind": "BoxCollider", "_isTrigger": True, "_size": size, "_offset": offset}, t]
    if extra: comps += extra
    return {"name": name, "layer": layer, "transform": {"position": [x, 0, 0]}, "components": comps}


def zoom_area(name, x, width, preset, help_asset=None):
    comps = [{"kind": "BoxCollider", "_isTrigger": True, "_size": [width, 3], "_offset": [0, 1.5]},
             {"kind": "TriggerObject", "_useTag": True, "_tag": "Player",
              "TriggerEnter": [{"target": f"/{name}:CameraZoomArea", "method": "Apply"}],
              "TriggerExit": [{"target": f"/{name}:CameraZoomArea", "method": "ResetZoom"}]},
             {"kind": "CameraZoomArea", "Preset": preset, "Controller": "/Camera Rig:CameraController"}]
    if help_asset:
        comps.append({"kind": "HelpDataTrigger", "_useTag": True, "_tag": "Player", "Data": help_asset})
    return {"name": name, "layer": "Trigger", "transform": {"position": [x, 0, 0]}, "components": comps}


def pedestal(top="#5A3F86"):
    return {"name": "Pedestal", "transform": {"position": [0, 0, 0.05]}, "components": [
        shape([[-0.22, 0], [0.22, 0], [0.17, 0.5], [-0.17, 0.5]], top, STONE_DARK, "Props", 1)]}


def gate(name, x):
    def post(n, px):
        return {"name": n, "transform": {"position": [px, 0, -0.05]}, "components": [
            shape([[-0.14, 0], [0.14, 0], [0.12, 2.6], [-0.12, 2.6]], "#3D2A5C", "#150C24", "Props", 4)]}
    return {"name": name, "transform": {"position": [x, 0, 0.05]}, "components": [
        {"kind": "Animator", "_controller": "animation/Gate.animator.yaml"}], "children": [
        {"name": "Panel", "layer": "Wall", "components": [
            {"kind": "BoxCollider", "_size": [0.36, 2.3], "_offset": [0, 1.15]},
            shape([[-0.18, 0], [0.18, 0], [0.18, 2.2], [0, 2.32], [-0.18, 2.2]], "#5B4680", "#231636", "Props", 3, RIM, 0.06, 0.025)]},
        post("Pillar L", -0.32), post("Pillar R", 0.32),
        {"name": "Lintel", "transform": {"position": [0, 2.6, -0.06]}, "components": [
            shape([[-0.55, 0], [0.55, 0], [0.5, 0.22], [-0.5, 0.22]], STONE, "#1E1230", "Props", 5)]},
        glow("Lamp", [0, 2.95, -0.08], 0.5, "#FF7AE640", 1)]}


def open_gate(path):
    return [{"target": f"{path}:Animator", "method": "SetTrigger", "arg": "Open"},
            {"target": f"{path}:Animator", "method": "ResetTrigger", "arg": "Close"}]


def sequencer(name, pos, actions, label):
    return {"name": name, "transform": {"position": pos}, "components": [
        {"kind": "Sequencer", "sequenceName": label, "_shouldBlockPauseInput": False,
         "_shouldReleasePauseInput": False, "actions": actions}]}


def lorestone(name, x, text, hide=None):
    lore = {"kind": "Lorestone", "Text_ID": text, "CompanionFromLevel": 99}
    if hide: lore["Hide_Finished"] = hide
    return {"template": "Lorestone", "name": name, "transform": {"position": [x, 0, 0.4]},
            "components": [lore], "children": [{"name": "Stone", "components": [{"kind": "SpriteRenderer", "Color": "#9A86C8"}]}]}


def emitter(name, event):
    return {"name": name, "components": [{"kind": "AudioEmitter", "EventPath": event, "PlayOnEnable": False}]}


def motes(name, pos, box, rate, colors, maxp, lifetime=(6, 10), speed=(0.02, 0.08), size=(0.04, 0.1), active=True):
    o = {"name": name, "transform": {"position": pos}, "components": [
        {"kind": "ParticleSystem", "Shape": "Box", "ShapeBoxSize": box, "EmissionRate": rate,
         "StartLifetime": {"Min": lifetime[0], "Max": lifetime[1]}, "StartSpeed": {"Min": speed[0], "Max": speed[1]},
         "StartSize": {"Min": size[0], "Max": size[1]}, "StartColor": {"Min": colors[0], "Max": colors[1]},
         "NoiseStrength": 0.2, "NoiseFrequency": 0.25, "MaxParticles": maxp, "_sortingLayer": "Effects", "Blend": "Additive"}]}
    if not active: o["active"] = False
    return o


def prompt(name, x, width, action):
    """A tutorial prompt: the bound key (or the pad's button) for an action, shown while the child stands in the area."""
    root = f"/Tutorial/{name}"

    def label(pos):
        return {"name": "Label", "components": [
            {"kind": "RectTransform", "AnchorMin": [0.5, 0.5], "AnchorMax": [0.5, 0.5], "AnchoredPosition": pos, "SizeDelta": [540, 64]},
            {"kind": "TextLabel", "Font": "fonts/UI.font.yaml", "FontSize": 40, "Alignment": "Center", "WordWrap": False, "AutoSize": True,
             "MinFontSize": 18, "Color": "#FFE6A8", "RaycastTarget": False},
            {"kind": "DisplayBinding", "ActionReference": {"Asset": "input/Default.input.yaml", "Action": f"Default/{action}"}}]}

    def panel(kind, extra, icon_children):
        anim = {"kind": "TutorialAnimation", "Input": kind}
        anim.update(extra)
        return {"name": "Keys" if kind == "MK" else "Pad", "components": [
            {"kind": "RectTransform", "AnchorMin": [0.5, 0.2], "AnchorMax": [0.5, 0.2], "SizeDelta": [720, 120]},
            {"kind": "UIGroup", "Interactable": False, "BlocksRaycasts": False},
            {"kind": "Animator", "_controller": "animation/TutorialPrompt.animator.yaml"}, anim], "children": [
            {"name": "Icon", "components": [
                {"kind": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0]},
                {"kind": "UIGroup", "Alpha": 0, "Interactable": False, "BlocksRaycasts": False}], "children": icon_children}]}

    keys = panel("MK", {}, [
        {"name": "Key", "components": [
            {"kind": "RectTransform", "AnchorMin": [0.5, 0.5], "AnchorMax": [0.5, 0.5], "SizeDelta": [580, 84]},
            {"kind": "Image", "Color": "#2A2440E0", "RaycastTarget": False, "Sprite": "art/ui.svg#button", "Type": "Sliced",
             "SliceBorder": [0.3, 0.3, 0.3, 0.3], "SliceSize": [36, 36, 36, 36]}]},
        label([0, 0])])
    pad = panel("GAMEPAD", {"GamepadSensitiveImage": f"{root}/Prompt Canvas/Pad/Icon/Face:Image",
                            "Sprite_XInput": "art/prompts.svg#pad_xinput", "Sprite_Dualshock": "art/prompts.svg#pad_dualshock"}, [
        {"name": "Face", "components": [
            {"kind": "RectTransform", "AnchorMin": [0.5, 0.5], "AnchorMax": [0.5, 0.5], "AnchoredPosition": [-330, 0], "SizeDelta": [110, 110]},
            {"kind": "Image", "RaycastTarget": False, "PreserveAspect": True, "Sprite": "art/prompts.svg#pad_xinput"}]},
        label([60, 0])])
    return {"name": name, "layer": "Trigger", "transform": {"position": [x, 0, 0]}, "components": [
        {"kind": "BoxCollider", "_isTrigger": True, "_size": [width, 2.4], "_offset": [0, 1.2]},
        {"kind": "TriggerObject", "_useTag": True, "_tag": "Player",
         "TriggerEnter": [{"target": f"{root}:TutorialTriggerDelegate", "method": "Show"}],
         "TriggerExit": [{"target": f"{root}:TutorialTriggerDelegate", "method": "Hide"}]},
        {"kind": "TutorialTriggerDelegate"}], "children": [
        {"name": "Prompt Canvas", "components": [{"kind": "Canvas", "SortOrder": 5}], "children": [keys, pad]}]}


objs = []
A = objs.append

# --- systems ------------------------------------------------------------------------------------
A({"name": "SystemLoader", "components": [{"kind": "SystemLoader", "InputHandler": "InputHandler", "SoundManager": "SoundManager"}]})
A({"name": "Startup", "components": [
    {"kind": "RealmSceneStartup", "PlayStartupAnimation": True, "banksToLoad": ["realm"], "banksToUnload": ["realm"],
     "NextChapterString": "4", "AmbientParticles_Color": {"Min": "#FF7AE6AA", "Max": "#9CF6FF44"}, "WindSpeed": 0.4,
     "_startPosition": [0, 0.02, 0], "WaitTimeBeforeTimelineStart": 0.4, "StartTimeline": "/Arrival:TimelinePlayer",
     "StartupFinished": [{"target": "/Music:AudioEmitter", "method": "Play"}, {"target": "/Ambience:AudioEmitter", "method": "Play"}] +
                        [{"target": f"/Glyph {i}/Shimmer:SchimmerScript", "method": "Show"} for i in range(3)]},
    {"kind": "TogglePlayerWorld", "_worldObjectsPlayer1": ["/Oska World"], "_worldObjectsPlayer2": ["/Ilvo World"]},
    {"kind": "LoadSceneWithName", "Name": "14_Region-Florest"}]})
A({"name": "Music", "components": [{"kind": "AudioEmitter", "EventPath": "event:/Music/Realm", "PlayOnEnable": False}]})
A({"name": "Ambience", "components": [{"kind": "AudioEmitter", "EventPath": "event:/Ambience/Realm", "PlayOnEnable": False}]})
A({"name": "Main Camera", "tag": "MainCamera", "transform": {"position": [0, 1.5, -10]}, "components": [
    {"kind": "Camera", "FieldOfView": 32, "BackgroundColor": SKY_TOP, "AtmosphereColor": "#5A2C8460", "AtmosphereStart": 24, "AtmosphereEnd": 420},
    {"kind": "CameraBrain", "DefaultBlend": {"Style": "EaseInOut", "Time": 1.2}},
    {"kind": "PostProcessVolume", "Profile": "assets/realm/RealmPost.asset.yaml"}]})
A({"name": "Follow Camera", "transform": {"position": [0, 1.5, -10]}, "components": [
    {"kind": "VirtualCamera", "Priority": 10, "Follow": "/Character", "FieldOfView": 32, "Offset": [0, 0.9, 0],
     "Framing": {"ScreenX": 0.45, "ScreenY": 0.6, "DeadZoneWidth": 0.06, "DeadZoneHeight": 0.08, "XDamping": 0.7, "YDamping": 0.9,
                 "CameraDistance": 11, "LookAheadTime": 0.6, "LookAheadSmoothing": 0.8, "LookAheadMaxDistance": 1.2},
     "Noise": {"AmplitudeGain": 0.2, "FrequencyGain": 0}},
    {"kind": "ImpulseSource"}, {"kind": "CameraShake"}]})
A({"name": "Camera Rig", "components": [
    {"kind": "CameraController", "vCamMain": "/Follow Camera:VirtualCamera", "_yDampDefault": 0.9, "_yDampForLadderMovement": 2.5,
     "_defaultZoom": "assets/camera/RealmDefault.asset.yaml", "_ambientParticles": "/Motes:ParticleSystem"}]})

# --- depth layers: sky, the mirrored sky, far spires, islands, near hills ------------------------
A({"name": "Sky", "transform": {"position": [45, 14, 320]}, "components": [
    {"kind": "VectorShapeRenderer", "_outline": [[-520, -70], [520, -70], [520, 190], [-520, 190]], "FillTop": SKY_TOP,
     "FillBottom": SKY_BOTTOM, "_sortingLayer": "Sky", "SortingOrder": 0, "RimColor": "#00000000", "ReceivesAtmosphere": False, "EdgeSoftness": 0}]})
A(sprite("Moon", "art/glow.svg#orb", [60, 22, 300], 80, "#FF7AE680", "Sky", 1, True, False))
A(sprite("Moon Core", "art/glow.svg#orb", [60, 22, 299], 9, "#FFE6FF", "Sky", 2, True, False))
# The signature sight: the sky holds the land upside down, and the pink moon has a pale twin in it.
A(sprite("Twin Moon", "art/glow.svg#orb", [-40, 62, 300], 46, "#9CF6FF50", "Sky", 1, True, False))
A(sprite("Twin Moon Core", "art/glow.svg#orb", [-40, 62, 299], 6, "#E6FFFF", "Sky", 2, True, False))
for i, x in enumerate([-20, 95, 210]):
    A(silhouette(f"Sky Spires {i}", "art/realm/spires.svg", "far_spires", [x, 92, 290], [17, -17, 1], "#24124A", "Background", -8, atmosphere=False))
for i, x in enumerate([-30, 80, 190]):
    A(silhouette(f"Far Spires {i}", "art/realm/spires.svg", "far_spires", [x, -16, 250], 16, "#3A2262", "Background", -7))
for i, (x, y) in enumerate([(0, 34), (70, 30), (140, 36)]):
    A(silhouette(f"Sky Islands {i}", "art/realm/islands.svg", "islands", [x, y, 160], [5, -5, 1], "#2A1650", "Background", -6, atmosphere=False))
for i, (x, y) in enumerate([(-10, 6), (55, 9), (120, 5)]):
    A(silhouette(f"Islands {i}", "art/realm/islands.svg", "islands", [x, y, 120], 4, "#2E1A52", "Background", -5))
for i, x in enumerate([0, 40, 80, 120]):
    A(sprite(f"Hills mid {i}", "art/hills.svg#mid", [x, -5.5, 40], 3, "#24143F", "Background", -4))
for i, x in enumerate([6, 32, 58, 84, 110]):
    A(sprite(f"Hills near {i}", "art/hills.svg#near", [x, -4, 16], 1.8, "#1A0E30", "Background", -3))
for i, (x, s) in enumerate([(-3, 2.4), (12, 3.0), (27, 2.2), (51, 2.8), (66, 2.4), (86, 3.2), (97, 2.6)]):
    A(sprite(f"Spire {i}", "art/realm/spires.svg#spire", [x, 1.5 * s - 0.15, 4 + (i % 3)], s, "#160B28", "Midground", -3))
    A(glow(f"Spire Glow {i}", [x + 0.2, 2.6 * s, 3.9 + (i % 3)], 0.9 * s, "#FF7AE630", -1))

# --- the walkable ground -------------------------------------------------------------------------
A(ground("Ground West", [[-40, -6], [14, -6], [14, 0], [-6, 0], [-6.1, 9], [-6.8, 24], [-40, 24]]))
A(ground("Run Pit", [[14, -6], [28, -6], [28, 0], [27.6, 0], [27.6, -1.8], [16, -1.8], [14, 0]]))
A(ground("Ground Middle", [[28, -6], [69, -6], [69, 0], [28, 0]]))
A(ground("Chasm", [[69, -6], [75, -6], [75, 0], [74.7, 0], [74.7, -2.4], [70.6, -2.4], [69, 0]]))
A(ground("Ground East", [[75, -6], [130, -6], [130, 24], [93.7, 24], [93.1, 9], [93, 0], [75, 0]]))

# --- the arrival: a column of light ---------------------------------------------------------------
A({"name": "Arrival", "transform": {"position": [0, 0, 0]}, "components": [
    {"kind": "TimelinePlayer", "_timeline": "timelines/RealmStart.timeline.yaml"}], "children": [
    sprite("Column", "art/glow.svg#ray", [0, 2.2, -0.2], [0.9, 3.4, 1], "#FFE6FF00", "Effects", 4, True),
    sprite("Pool", "art/glow.svg#orb", [0, 0.05, -0.2], [1.8, 0.35, 1], "#9CF6FF30", "Effects", 3, True),
    {"name": "Burst", "active": False, "transform": {"position": [0, 0.8, -0.3]}, "components": [
        {"kind": "ParticleSystem", "Shape": "Box", "ShapeBoxSize": [0.5, 1.6, 0.1], "EmissionRate": 40,
         "StartLifetime": {"Min": 0.6, "Max": 1.4}, "StartSpeed": {"Min": 0.2, "Max": 0.8}, "StartSize": {"Min": 0.03, "Max": 0.07},
         "StartColor": {"Min": "#FFE6FF", "Max": "#FF7AE6AA"}, "MaxParticles": 60, "_sortingLayer": "Effects", "Blend": "Additive"}]}]})
A(lorestone("Lorestone Arrival", 7.5, "LORE_REALM_1"))

# --- beat 1: bobbing hints show the way onto the run floor -----------------------------------------
hints = [f"/Hints/Hint {i}" for i in range(5)]
A({"name": "Hints", "transform": {"position": [10, 0, 0]}, "components": [
    {"kind": "ReamBobbleHintController", "_transforms": hints, "_duration": 0.4, "_appearDelay": 0.18, "_easeIn": "OutBack", "_easeOut": "InBack"}],
  "children": [{**sprite(f"Hint {i}", "art/symbols.svg#wave", [i * 0.9, 1.1 + 0.12 * i, -0.1], 0.42,
                         PINK if i % 2 == 0 else CYAN, "Effects", 3, True),
                "children": [glow("Glow", [0, 0, 0.01], 1.6, "#FF7AE640" if i % 2 == 0 else "#9CF6FF40", 2)]} for i in range(5)]})
A(player_area("Hints Area", 10.5, [7, 3], [0, 1.5],
              enter=[{"target": "/Hints:ReamBobbleHintController", "method": "Show"}],
              exit=[{"target": "/Hints:ReamBobbleHintController", "method": "Hide"}]))

# --- beat 2: the run floor (run over the waves, walk over the rings) --------------------------------
A({"name": "Run Floor", "layer": "Trigger", "transform": {"position": [21, 0, 0]}, "components": [
    {"kind": "BoxCollider", "_isTrigger": True, "_size": [14.5, 4.2], "_offset": [0.25, 0.2]},
    {"kind": "RunPuzzle", "_floorCollider": "/Run Floor/Boards:EdgeCollider",
     "_areas": [{"Run": True, "AreaObject": "/Run Floor/Run Stretch"}, {"Run": False, "AreaObject": "/Run Floor/Walk Stretch"}]}],
  "children": [
    {"name": "Boards", "layer": "Floor", "components": [
        {"kind": "EdgeCollider", "_points": [[-7, 0], [7, 0]]},
        shape([[-7, -0.16], [7, -0.16], [7, 0], [-7, 0]], "#6A4A9A", "#2A1A44", "Midground", 1, RIM, 0.05, 0.02)]},
    {"name": "Run Stretch", "children": [{"name": "Start", "transform": {"position": [-7, 0, 0]}}, {"name": "End", "transform": {"position": [0.6, 0, 0]}}]},
    {"name": "Walk Stretch", "children": [{"name": "Start", "transform": {"position": [-0.4, 0, 0]}}, {"name": "End", "transform": {"position": [7, 0, 0]}}]}]})
for i in range(7):
    A(sprite(f"Run Mark {i}", "art/symbols.svg#wave", [14.6 + i * 0.95, 0.16, -0.2], 0.42, PINK, "Props", 3, True))
    A(glow(f"Run Mark Glow {i}", [14.6 + i * 0.95, 0.05, -0.15], [0.9, 0.3, 1], "#FF7AE650", 1))
for i in range(6):
    A(sprite(f"Walk Mark {i}", "art/symbols.svg#circle", [21.6 + i * 1.0, 0.16, -0.2], 0.3, CYAN, "Props", 3, True))
    A(glow(f"Walk Mark Glow {i}", [21.6 + i * 1.0, 0.05, -0.15], [0.9, 0.3, 1], "#9CF6FF50", 1))
# Running is new here: its key is shown by the way onto the floor.
A({"name": "Tutorial", "children": [prompt("Run", 12.0, 4.0, "Run")]})
A(zoom_area("Run Zoom Area", 21, 16, "assets/camera/RealmWide.asset.yaml", "assets/realm/RunFloorHelp.asset.yaml"))

# --- beat 3: the similarity stones, two patterns ------------------------------------------------------
SIM = "/Similarity"
pieces = ["triangle", "diamond", "cross"]
patterns = [[True, False, True], [False, True, True]]


def board(n, pattern, active):
    marks = []
    for i, on in enumerate(pattern):
        m = sprite(f"Mark {i}", f"art/symbols.svg#{pieces[i]}", [-1.2 + 1.2 * i, 0, 0], 0.34 if on else 0.24,
                   PINK if on else "#4A3470", "Props", 2, on)
        marks.append(m)
    o = {"name": f"Board {n}", "transform": {"position": [1.2, 2.9, 0.05]}, "children": [
        {"name": "Slate", "transform": {"position": [0, 0, 0.02]}, "components": [
            shape([[-1.7, -0.4], [1.7, -0.4], [1.7, 0.4], [-1.7, 0.4]], "#3E2A5E", "#1E1230", "Props", 0)]}] + marks}
    if not active: o["active"] = False
    return o


def sim_stone(i):
    p = f"{SIM}/Stone {i}"
    return {"name": f"Stone {i}", "tag": "Interactable", "layer": "Interactable", "transform": {"position": [1.2 * i, 0, 0]}, "components": [
        {"kind": "BoxCollider", "_isTrigger": True, "_size": [0.7, 1.4], "_offset": [0, 0.7]},
        {"kind": "InteractablePuzzleTrigger", "_highlight": f"{p}/Highlight:SpriteRenderer", "_activeColor": [2.2, 0.7, 2.0, 1],
         "_solvedColor": [2.4, 1.9, 0.9, 1],
         "TriggerEvent": [{"target": f"{p}:SimilarStateObject", "method": "NextState"}, {"target": f"{p}:InteractablePuzzleTrigger", "method": "NextInteractableState"}]},
        {"kind": "SimilarStateObject", "_stateObjectActivateSound": f"{p}/On:AudioEmitter", "_stateObjectDeactivateSound": f"{p}/Off:AudioEmitter"}],
        "children": [pedestal(),
                     {"name": "Highlight", "transform": {"position": [0, 0.66, 0], "scale": 0.3}, "components": [
                         {"kind": "SpriteRenderer", "Sprite": f"art/symbols.svg#{pieces[i]}", "Color": "#3E2A5E", "_sortingLayer": "Props",
                          "SortingOrder": 2, "_material": "assets/world/SymbolGlow.material.yaml"},
                         {"kind": "Animator", "_controller": "animation/Highlight.animator.yaml"},
                         {"kind": "SetShaderGraphValues", "SetEmissionInUpdate": True, "EmissionStrength": 0.4}],
                      "children": [glow("Glow", [0, 0, 0], 1, "#FF7AE640")]},
                     emitter("On", "event:/SFX/Realm/StoneOn"), emitter("Off", "event:/SFX/Realm/StoneOff")]}


check = {"name": "Check Stone", "tag": "Interactable", "layer": "Interactable", "transform": {"position": [4.0, 0, 0]}, "components": [
    {"kind": "BoxCollider", "_isTrigger": True, "_size": [0.8, 1.4], "_offset": [0, 0.7]},
    {"kind": "InteractablePuzzleTrigger", "_highlight": f"{SIM}/Check Stone/Highlight:SpriteRenderer", "_activeColor": [0.9, 2.0, 2.4, 1],
     "_solvedColor": [2.4, 1.9, 0.9, 1],
     "StartEvent": [{"target": f"{SIM}/Check Stone:InteractablePuzzleTrigger", "method": "SetActive"}],
     "TriggerEvent": [{"target": f"{SIM}:SimilarHandler", "method": "CheckSolution"}]}],
    "children": [pedestal("#3E5A86"),
                 {"name": "Highlight", "transform": {"position": [0, 0.66, 0], "scale": 0.3}, "components": [
                     {"kind": "SpriteRenderer", "Sprite": "art/symbols.svg#spark", "Color": "#2E3A5E", "_sortingLayer": "Props",
                      "SortingOrder": 2, "_material": "assets/world/SymbolGlow.material.yaml"},
                     {"kind": "Animator", "_controller": "animation/Highlight.animator.yaml"},
                     {"kind": "SetShaderGraphValues", "SetEmissionInUpdate": True, "EmissionStrength": 0.4}],
                  "children": [glow("Glow", [0, 0, 0], 1, "#9CF6FF40")]}]}
A({"name": "Similarity", "transform": {"position": [32, 0, 0]}, "components": [
    {"kind": "SimilarHandler", "_stateObjects": [f"{SIM}/Stone {i}:SimilarStateObject" for i in range(3)],
     "_solutionStates": [
         {"FeedbackStates": patterns[0], "solvedEvent": [{"target": f"{SIM}/Board 0", "method": "SetActive", "arg": False},
                                                         {"target": f"{SIM}/Board 1", "method": "SetActive", "arg": True}]},
         {"FeedbackStates": patterns[1], "solvedEvent": []}],
     "_onSolve": [{"target": f"{SIM}/Correct:AudioEmitter", "method": "Play"}],
     "_onFail": [{"target": f"{SIM}/Wrong:AudioEmitter", "method": "Play"}],
     "_onFinishPuzzle": [{"target": f"{SIM}:SimilarHandler", "method": "SetToSolvedState"}] + open_gate("/Similarity Gate")}],
  "children": [sim_stone(0), sim_stone(1), sim_stone(2), check,
               emitter("Correct", "event:/SFX/Realm/Match"), emitter("Wrong", "event:/SFX/Realm/Wrong"),
               board(0, patterns[0], True), board(1, patterns[1], False)]})
A(gate("Similarity Gate", 38.5))
A(zoom_area("Similarity Zoom Area", 34.5, 7, "assets/camera/RealmPuzzle.asset.yaml", "assets/realm/SimilarityHelp.asset.yaml"))

# --- beat 4: the mirror image behind the glass ----------------------------------------------------------
A(player_area("Mirror Area", 42, [0.6, 2], [0, 1],
              enter=[{"target": "/Mirror Image:MirroredPlayer", "method": "StartMirror"},
                     {"target": "/Mirror Plate Reach", "method": "SetActive", "arg": True},
                     # once: a second start would move the mirror line to wherever the child came back in
                     {"target": "/Mirror Area", "method": "SetActive", "arg": False}]))
A({"name": "Mirror Image", "transform": {"position": [44, 0, 0.02]}, "components": [
    {"kind": "MirroredPlayer", "InitialOffset": [2.0, 0, 0.02], "ParticleSystem": "/Mirror Image/Shimmer"}], "children": [
    {"name": "Skeleton", "components": [
        {"kind": "SkeletonAnimator", "DataFile": "skeletons/character.skeleton", "InitialSkin": "Ilvo", "StartingAnimation": "Idle"},
        {"kind": "SkeletonRenderer", "enabled": False, "_sortingLayer": "Characters"}]},
    {"name": "Shimmer", "active": False, "transform": {"position": [0, 0.8, 0]}, "components": [
        {"kind": "ParticleSystem", "Shape": "Box", "ShapeBoxSize": [0.6, 1.4, 0.1], "EmissionRate": 6,
         "StartLifetime": {"Min": 0.8, "Max": 1.6}, "StartSpeed": {"Min": 0.02, "Max": 0.1}, "StartSize": {"Min": 0.02, "Max": 0.05},
         "StartColor": {"Min": "#9CF6FFAA", "Max": "#FF7AE666"}, "SimulationSpace": "World", "MaxParticles": 30,
         "_sortingLayer": "Effects", "Blend": "Additive"}]}]})
A({"name": "Mirror Glass", "transform": {"position": [43.6, 0, 0.1]}, "children": [
    {"name": "Wall", "layer": "Wall", "components": [{"kind": "BoxCollider", "_size": [0.3, 4], "_offset": [0, 2]}]},
    sprite("Pane", "art/realm/props.svg#glass", [0, 2, 0.05], 1, "#9CF6FF90", "Props", 6, True),
    sprite("Shine", "art/glow.svg#ray", [0, 1.6, 0], [0.35, 2.0, 1], "#9CF6FF48", "Effects", 1, True)]})
A({"name": "Mirror Frame", "transform": {"position": [43.6, 0, 0.15]}, "components": [
    shape([[-0.5, 0], [-0.3, 0], [-0.3, 3.3], [0.3, 3.3], [0.3, 0], [0.5, 0], [0.5, 3.6], [0, 3.9], [-0.5, 3.6]], STONE, STONE_DARK, "Props", 7)]})
# The image has no collider of its own (one moved every frame costs the physics a rebuild each step):
# it stands on the plate exactly when the child stands at the plate's mirror point, so that is where
# the plate's trigger waits, on the child's side of the glass. The mirror line lies where the child
# enters the mirror's area plus the image's offset (41.53 + 2.0), so the point is 2 x 43.53 - 46.5.
MIRROR_LINE, PLATE_X = 43.53, 46.5
# It wakes with the image, so the way in past that point opens nothing.
reach = player_area("Mirror Plate Reach", 2 * MIRROR_LINE - PLATE_X, [0.2, 1.0], [0, 0.5],
                    enter=[{"target": "/Glass Opens:Sequencer", "method": "StartSequence"}])
reach["active"] = False
A(reach)
A({"name": "Mirror Plate", "transform": {"position": [PLATE_X, 0, 0]}, "children": [
    {"name": "Disc", "transform": {"position": [0, 0, -0.05]}, "components": [
        shape([[-0.5, -0.02], [0.5, -0.02], [0.4, 0.08], [-0.4, 0.08]], "#FFE6A8", "#7A4A2A", "Props", 1, "#FFE6A8", 0.04, 0.03)]},
    glow("Glow", [0, 0.1, -0.06], [0.9, 0.25, 1], "#FFE6A880")]})
A(sequencer("Glass Opens", [46.5, 2, 0], [
    {"kind": "SoundAction", "actionName": "Glass", "WaitForAction": False, "_soundFromObject": False, "_soundToPlay": "event:/SFX/Realm/Glass"},
    {"kind": "ActivateObjectAction", "actionName": "Wall", "WaitForAction": False, "_objectToActivate": "/Mirror Glass/Wall", "_activate": False},
    {"kind": "ActivateObjectAction", "actionName": "Pane", "WaitForAction": False, "_objectToActivate": "/Mirror Glass/Pane", "_activate": False},
    {"kind": "ActivateObjectAction", "actionName": "Sparks", "WaitForAction": False, "_objectToActivate": "/Glass Sparks", "_activate": True},
    {"kind": "WaitAction", "actionName": "Settle", "waitTime": 0.5}], "The mirror glass dissolves"))
A(motes("Glass Sparks", [43.6, 1.8, 0], [0.4, 3.4, 0.2], 30, ("#9CF6FF", "#FF7AE6AA"), 60, (0.6, 1.4), (0.2, 0.6), (0.03, 0.06), active=False))
A(player_area("Mirror Farewell", 45.5, [0.6, 2], [0, 1],
              enter=[{"target": "/Mirror Image", "method": "SetActive", "arg": False}]))
A(zoom_area("Mirror Zoom Area", 44, 8, "assets/camera/RealmMirror.asset.yaml", "assets/realm/MirrorHelp.asset.yaml"))

# --- beat 5: shimmering glyphs reveal the code for the symbol displays ------------------------------------
code = [("triangle", 1), ("cross", 3), ("bar", 2)]
SYMS = ["circle", "triangle", "bar", "cross"]
for i, (sym, _) in enumerate(code):
    x = 50 + 2 * i
    p = f"/Glyph {i}"
    A({"name": f"Glyph {i}", "transform": {"position": [x, 0, 0.3]}, "children": [
        {"name": "Pillar", "components": [shape([[-0.28, 0], [0.28, 0], [0.22, 1.9], [0, 2.1], [-0.22, 1.9]], "#3D2A5C", "#150C24", "Props", 1)]},
        {"name": "Shimmer", "transform": {"position": [0, 2.55, -0.02]}, "components": [
            {"kind": "SchimmerScript", "_mainRen": f"{p}/Shimmer/Main:SpriteRenderer", "_blurBG": f"{p}/Shimmer/Halo:SpriteRenderer",
             "_fadeInDuration": 0.6, "_targetAlphaMain": 0.9, "_targetAlphaBlur": 0.55}], "children": [
            sprite("Main", "art/symbols.svg#spark", [0, 0, 0], 0.16, CYAN, "Effects", 3),
            glow("Halo", [0, 0, 0], 0.8, CYAN, 2),
            {"name": "Motes", "components": [{"kind": "ParticleSystem", "EmissionRate": 5, "MaxParticles": 20, "Shape": "Circle", "ShapeRadius": 0.2,
                                             "StartLifetime": {"Min": 0.8, "Max": 1.6}, "StartSpeed": {"Min": 0.05, "Max": 0.2},
                                             "StartSize": {"Min": 0.02, "Max": 0.04}, "StartColor": {"Min": CYAN, "Max": "#FFFFFF"},
                                             "_sortingLayer": "Effects", "Blend": "Additive"}]}]},
        {"name": "Reveal", "transform": {"position": [0, 1.2, -0.03]}, "components": [
            {"kind": "SchimmerSymbolScript", "_mainRen": f"{p}/Reveal/Face:SpriteRenderer", "SFX": f"{p}/Reveal:AudioEmitter",
             "_fadeInDuration": 1.0, "_ease": "OutCubic", "_delay": 0.2},
            {"kind": "AudioEmitter", "EventPath": "event:/SFX/Realm/Reveal", "PlayOnEnable": False}], "children": [
            sprite("Face", f"art/symbols.svg#{sym}", [0, 0, 0], 0.62, PINK, "Effects", 3, _material="assets/puzzles/RevealSymbol.material.yaml")]},
        glow("Reveal Glow", [0, 1.2, -0.02], 0.9, "#FF7AE628", 2)]})
    A(player_area(f"Glyph Area {i}", x, [1.2, 2.5], [0, 1.25],
                  enter=[{"target": f"{p}/Reveal:SchimmerSymbolScript", "method": "Show"}, {"target": f"{p}/Shimmer:SchimmerScript", "method": "Hide"}]))

SP = "/Symbol Display"


def symbol(letter, x):
    p = f"{SP}/Symbol {letter}"
    return {"name": f"Symbol {letter}", "transform": {"position": [x, 1.75, 0], "scale": 0.7}, "components": [
        {"kind": "StateObject", "States": None, "_col": f"{SP}/Switch {letter}:BoxCollider"},
        {"kind": "Animator", "_controller": "animation/Symbol.animator.yaml"},
        {"kind": "SymbolController", "Sprites": [f"art/symbols.svg#{s}" for s in SYMS], "ActiveColor": [0.4, 0.3, 0.5, 1],
         "SolvedColor": [2.6, 1.2, 2.4, 1], "_spriteRen": f"{p}/Sprite:SpriteRenderer", "_rens": [f"{p}/Sprite:SpriteRenderer"],
         "_ps": f"{p}/Motes:ParticleSystem"}], "children": [
        sprite("Plate", "art/symbols.svg#plate", [0, 0, 0.04], 0.8, "#3E2A5E", "Props", 1),
        sprite("Sprite", "art/symbols.svg#circle", [0, 0, 0], 1, "#B48CE8", "Props", 2, _material="assets/world/SymbolGlow.material.yaml"),
        {"name": "Motes", "components": [{"kind": "ParticleSystem", "Shape": "Circle", "ShapeRadius": 0.35, "EmissionRate": 4,
                                         "StartLifetime": {"Min": 1, "Max": 2}, "StartSpeed": {"Min": 0.05, "Max": 0.15},
                                         "StartSize": {"Min": 0.02, "Max": 0.05}, "StartColor": {"Min": "#FF7AE6AA", "Max": "#9CF6FF66"},
                                         "MaxParticles": 16, "_sortingLayer": "Effects", "Blend": "Additive"}]}]}


def switch(letter, x):
    return {"name": f"Switch {letter}", "tag": "Interactable", "layer": "Interactable", "transform": {"position": [x, 0, 0]}, "components": [
        {"kind": "BoxCollider", "_isTrigger": True, "_size": [0.9, 1.4], "_offset": [0, 0.7]},
        {"kind": "InteractableTrigger", "TriggerEvent": [{"target": f"{SP}/Symbol {letter}:StateObject", "method": "NextState"},
                                                          {"target": f"{SP}/Symbol {letter}:SymbolController", "method": "OnInteract"}]}],
        "children": [pedestal()]}


sym_children = [sequencer("Feedback", [0, 0, 0], [
    {"kind": "SoundAction", "actionName": "Chord", "WaitForAction": False, "_soundFromObject": False, "_soundToPlay": "event:/SFX/Realm/Match"},
    {"kind": "WaitAction", "actionName": "Glow", "waitTime": 1.2}], "Symbol code solved")]
for i, (letter, (sym, idx)) in enumerate(zip("ABC", code)):
    s = symbol(letter, -1.3 + 1.3 * i)
    s["components"][0]["States"] = [j == idx for j in range(4)]
    sym_children += [s, switch(letter, -1.3 + 1.3 * i)]
A({"name": "Symbol Display", "transform": {"position": [58.3, 0, 0]}, "components": [
    {"kind": "CompositeStateObject", "UseSequenceForFeedback": True, "FeedbackSequence": f"{SP}/Feedback:Sequencer",
     "_compositeStates": [f"{SP}/Symbol {l}:StateObject" for l in "ABC"],
     "_compositeSolvedEvent": open_gate("/Symbol Gate")}], "children": sym_children})
A({"name": "Reset Stone", "tag": "Interactable", "layer": "Interactable", "transform": {"position": [55.6, 0, 0]}, "components": [
    {"kind": "BoxCollider", "_isTrigger": True, "_size": [0.8, 1.4], "_offset": [0, 0.7]},
    {"kind": "InteractableTrigger", "TriggerEvent": [{"target": f"{SP}/Symbol {l}:StateObject", "method": "ResetState"} for l in "ABC"]}],
    "children": [{"name": "Stone", "components": [shape([[-0.3, 0], [0.3, 0], [0.24, 0.34], [0, 0.42], [-0.24, 0.34]], "#3E5A86", STONE_DARK, "Props", 1)]},
                 glow("Knob", [0, 0.5, 0], 0.22, "#9CF6FFC0", 2, "Props")]})
A(gate("Symbol Gate", 61.2))
A(zoom_area("Glyph Zoom Area", 55.5, 12, "assets/camera/RealmWide.asset.yaml", "assets/realm/SymbolCodeHelp.asset.yaml"))
A(lorestone("Lorestone Glass", 64.5, "LORE_REALM_2"))


# --- beat 6: the sync place that scrubs the bridge up; beat 7: the sync teleport ------------------------------
def gems(path):
    return [{"name": f"Gem {i + 1}", "transform": {"position": [-0.45 + 0.45 * i, 1.55 + (0.15 if i == 1 else 0), -0.02], "scale": 0.45}, "components": [
        {"kind": "SpriteRenderer", "Sprite": "art/symbols.svg#gem", "Color": "#4A6A9A20", "_sortingLayer": "Props", "SortingOrder": 3,
         "_material": "assets/world/SymbolGlow.material.yaml"},
        {"kind": "SetShaderGraphValues"}]} for i in range(3)]


def sync_place(name, x, timeline, hold, extra_children, teleport=False):
    p = f"/{name}"
    sync = {"kind": "SyncAnimation", "_director": f"{p}:TimelinePlayer", "_gemShaderValues": [f"{p}/Gem {i}:SetShaderGraphValues" for i in (1, 2, 3)],
            "ActivatedColor": [0.3, 1.1, 1.4, 1], "_syncActivateSound": "event:/SFX/Realm/SyncAwake", "_optionalTeleportObj": f"{p}/Portal"}
    trigger = [{"target": f"{p}:SyncAnimation", "method": "SyncFinished"}, {"target": f"{p}/Plate:HoldableTrigger", "method": "ToggleInteractable", "arg": False}]
    if teleport:
        sync["IsTeleport"] = True
        sync["_teleportSeq"] = f"{p}/Teleport:Sequencer"
    return {"name": name, "transform": {"position": [x, 0, 0]}, "components": [
        {"kind": "TimelinePlayer", "_timeline": timeline}, sync], "children": [
        {"name": "Plate", "tag": "Interactable", "layer": "Interactable", "components": [
            {"kind": "BoxCollider", "_isTrigger": True, "_size": [1.0, 1.4], "_offset": [0, 0.7]},
            {"kind": "HoldableTrigger", "HoldTimeToCompleteInSeconds": hold,
             "OnHoldEvent": [{"target": f"{p}:SyncAnimation", "method": "StartSyncing", "arg": float(hold)}],
             "OnCanceledEvent": [{"target": f"{p}:SyncAnimation", "method": "AbortSyncing"}],
             "TriggerEvent": trigger}], "children": [
            {"name": "Disc", "transform": {"position": [0, 0, -0.05]}, "components": [
                shape([[-0.5, -0.02], [0.5, -0.02], [0.4, 0.08], [-0.4, 0.08]], CYAN, "#2A4A78", "Props", 1, CYAN, 0.04, 0.03)]},
            glow("Ring Glow", [0, 0.05, -0.06], [0.7, 0.14, 1], "#9CF6FF90")]}] + gems(p) + [
        {"name": "Wake Area", "layer": "Trigger", "components": [
            {"kind": "BoxCollider", "_isTrigger": True, "_size": [3.4, 2], "_offset": [0, 1]},
            {"kind": "TriggerObject", "_useTag": True, "_tag": "Player", "TriggerEnter": [{"target": f"{p}:SyncAnimation", "method": "SetSyncable"}]}]}] + extra_children}


A(sync_place("Sync Bridge", 67.2, "timelines/RealmBridge.timeline.yaml", 3, [
    {"name": "Span", "layer": "Floor", "transform": {"position": [4.65, -2.4, 0]}, "components": [
        {"kind": "BoxCollider", "_size": [5.8, 0.3], "_offset": [0, -0.15]},
        shape([[-2.9, -0.3], [2.9, -0.3], [2.9, 0], [-2.9, 0]], "#6A4A9A", "#2A1A44", "Midground", 1, CYAN, 0.06, 0.025)],
     "children": [sprite(f"Rune {i}", "art/symbols.svg#diamond", [-2.4 + 0.8 * i, -0.15, -0.02], 0.12, CYAN, "Midground", 2, True) for i in range(7)]},
    {"name": "Portal"}]))
A(zoom_area("Bridge Zoom Area", 70, 8, "assets/camera/RealmWide.asset.yaml", "assets/realm/SyncHelp.asset.yaml"))

A(sync_place("Sync Portal", 78.5, "timelines/RealmPortal.timeline.yaml", 2, [
    {"name": "Portal", "transform": {"position": [0, 1.2, 0.15]}, "children": [
        glow("Ring", [0, 0, 0], 0.35, "#FF7AE6B0"), glow("Core", [0, 0, -0.01], 0.15, "#FFE6FF")]},
    sequencer("Teleport", [0, 0, 0], [
        {"kind": "SoundAction", "actionName": "Whoosh", "WaitForAction": False, "_soundFromObject": False, "_soundToPlay": "event:/SFX/Realm/Glass"},
        {"kind": "WaitAction", "waitTime": 0.3},
        {"kind": "TriggerEventAction", "_event": [{"target": "/Portal Exit:SetPlayerAxisAndVelocity", "method": "ManualTriggerCall"}]},
        {"kind": "WaitAction", "waitTime": 0.5},
        {"kind": "TriggerEventAction", "_event": [{"target": "/Character:CharacterMovement", "method": "StopOverride"}]}], "Through the mirror wall")],
    teleport=True))
A({"name": "Portal Exit Marker", "transform": {"position": [84.5, 0, 0]}})
A({"name": "Portal Exit", "components": [{"kind": "SetPlayerAxisAndVelocity", "EndPos": "/Portal Exit Marker", "TargetAxis": "X", "TargetVelocityOnAxis": 0}]})
A({"name": "Mirror Wall", "layer": "Wall", "transform": {"position": [81.6, 0, 0.1]}, "components": [
    {"kind": "BoxCollider", "_size": [0.6, 12], "_offset": [0, 6]}], "children": [
    sprite("Pane", "art/realm/props.svg#glass", [0, 6, 0], [1.4, 3, 1], "#9CF6FF80", "Props", 6, True),
    sprite("Shine", "art/glow.svg#ray", [0, 2.4, -0.05], [0.6, 2.6, 1], "#9CF6FF50", "Effects", 1, True),
    {"name": "Foot", "components": [shape([[-0.7, 0], [0.7, 0], [0.5, 0.35], [-0.5, 0.35]], STONE, STONE_DARK, "Props", 7)]},
    motes("Shimmer", [0, 3, -0.1], [0.5, 6, 0.2], 6, ("#9CF6FFAA", "#FF7AE666"), 30, (1, 2), (0.05, 0.2), (0.02, 0.05))]})
A(zoom_area("Portal Zoom Area", 79, 5, "assets/camera/RealmPuzzle.asset.yaml", "assets/realm/SyncHelp.asset.yaml"))

# --- the last stone -------------------------------------------------------------------------------------------
A(lorestone("Lorestone Reflections", 89, "LORE_REALM_3", [{"target": "/Startup:LoadSceneWithName", "method": "FinishScene"}]))
A(glow("Exit Light", [90.5, 1.4, 0.6], 3, "#FF7AE640", -1))

# --- the two characters' worlds: the mirror trees hang from the sky for Oska, the lantern fish swim for Ilvo ----
A({"name": "Oska World", "children": [
    {"name": f"Crystal Flower {i}", "transform": {"position": [x, 0, -0.4]}, "children": [
        sprite("Stem", "art/realm/spires.svg#spire", [0, 0.45, 0], 0.3, "#3A2468", "Props", 0),
        glow("Bud", [0.02, 0.95, -0.01], 0.45, "#9CF6FFB0", 1), glow("Core", [0.02, 0.95, -0.02], 0.1, "#E6FFFF", 2)]}
    for i, x in enumerate([3.2, 10.6, 30.2, 40.4, 48.6, 63.2, 76.6, 87.4])]})
A({"name": "Ilvo World", "children": [
    motes("Lantern Fish", [45, 3.4, 1.5], [95, 2.4, 1], 4, ("#FF7AE6FF", "#FFB8F088"), 36, (5, 8), (0.1, 0.35), (0.09, 0.16))] + [
    {"name": f"Floating Lantern {i}", "transform": {"position": [x, 2.6 + 0.4 * (i % 2), 0.6]}, "children": [
        glow("Glow", [0, 0, 0], 0.9, "#FF7AE660", 0), glow("Core", [0, 0, -0.01], 0.14, "#FFE6FF", 1)]}
    for i, x in enumerate([4.0, 11.5, 29.5, 41.0, 49.5, 62.5, 77.5, 88.0])]})

# --- dressing along the ground -------------------------------------------------------------------------------
tufts = ["tuft_a", "tuft_b", "tuft_c"]
for i, x in enumerate([-4.5, -1.5, 2.2, 5.5, 9.4, 12.6, 29.0, 31.0, 37.2, 40.0, 47.6, 49.2, 56.4, 62.4, 66.0, 68.4, 76.0, 80.4, 86.0, 91.2]):
    A(sprite(f"Grass {i}", f"art/grass.svg#{tufts[i % 3]}", [x, 0.22, -0.35], 0.6 + 0.15 * (i % 2), "#140A26", "Props", 5))
for i, (x, r) in enumerate([(-3, "rock_a"), (6.5, "rock_b"), (30, "boulder"), (52.8, "rock_a"), (65.6, "rock_b"), (83.2, "boulder"), (92, "rock_a")]):
    A(sprite(f"Rock {i}", f"art/rocks.svg#{r}", [x, 0.2, 0.3], 0.5, "#2A1A48", "Props", -1))

# --- foreground and motes -------------------------------------------------------------------------------------
for i, x in enumerate([-4, 9, 19, 31, 36.5, 53, 63, 76, 88, 98]):
    A(silhouette(f"Shards front {i}", "art/realm/foreground.svg", "shards", [x, -1.6, -3.5], 1.6 + 0.2 * (i % 3), "#0C0618", "Foreground", 1))
A(motes("Motes", [45, 3, 2], [110, 7, 6], 22, ("#FF7AE6AA", "#9CF6FF44"), 220))

A({"template": "LoreCam"})
A({"template": "Character", "name": "Character", "transform": {"position": [0, 0.02, 0]}})
A({"template": "PauseMenu", "name": "PauseMenu"})
# Testing aids (development builds only) and the places testers jump to with F1 to F9.
A({"template": "DebugAids", "name": "DebugAids"})
for name, x in [("Arrival", 6), ("RunFloor", 12.5), ("Similarity", 30.5), ("Mirror", 40), ("Glyphs", 48.5),
                ("Symbols", 56), ("Bridge", 66), ("Portal", 77), ("LastStone", 86)]:
    A({"template": "DebugCheckpoint", "name": f"{name}_Checkpoint", "transform": {"position": [x, 0.02, 0]}})

class NoAliases(yaml.SafeDumper):
    def ignore_aliases(self, data):
        return True


with open(sys.argv[1], "w") as f:
    f.write(HEADER)
    yaml.dump({"objects": objs}, f, Dumper=NoAliases, sort_keys=False, allow_unicode=True, width=200)
