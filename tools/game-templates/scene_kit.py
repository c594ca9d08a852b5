"""The parts the game scenes share: names, sprites, animator curves, the HUD and overlays of every game, and
game_scene, which writes a scene from a game's world objects and manager fields. The scenes of the games are in
scenes/ (one module a game type); generate.py writes them after the shared templates."""
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, os.path.join(HERE, "..", "menu-templates"))
from kit import *  # noqa: E402,F401,F403

GAME = "Images/Game/"
ITEMS = "Prefabs/vsk_common/items"
ANIM = "Animators/vsk/"
INK = C("fontColorPrimary")
PRIMARY = C("colorPrimary")
SECONDARY = C("colorSecondary")
WORLD_BG = C("gameLauncherBgColor")


def sprite(path, order=0, size=(1, 1), color=None):
    s = {"type": "SpriteRenderer", "sprite": path, "sortingOrder": order, "size": list(size)}
    if color is not None:
        s["color"] = color
    return s


# ---- animators ------------------------------------------------------------------------------------------------------

def keys(*pairs):
    return [{"time": t, "value": v} for t, v in pairs]


def curve(prop, *pairs, path="", ease=None):
    c = {"path": path, "property": prop, "keys": keys(*pairs)}
    if ease:
        c["ease"] = ease
    return c


def one_shots(clips, holds=()):
    """A controller with an idle state and one trigger per clip; clips return to idle unless they hold."""
    return {
        "parameters": [{"name": n, "type": "trigger"} for n in clips],
        "defaultState": "Idle",
        "clips": {n.lower(): c for n, c in clips.items()},
        "states": [{"name": "Idle"}] + [{"name": n, "clip": n.lower()} for n in clips],
        "transitions": [{"from": "*", "to": n, "conditions": [{"parameter": n}]} for n in clips]
                       + [{"from": n, "to": "Idle", "exitTime": 1} for n in clips if n not in holds]}


# ---- the scene layout shared by the game types -------------------------------------------------------------------------

MANAGER = "Game"          # the root holding the game manager
CANVAS = "GameCanvas"


# A button that waits is drawn darker, not faded, so its white icon still stands out.
WAITING_LOOK = {"normalColor": "#FFFFFF", "highlightedColor": "#F5F5F5", "pressedColor": "#C7C7C7", "disabledColor": "#8C8C8C"}


def round_button(name, r, icon, colour=PRIMARY, method=None, receiver=None):
    comps = [image(colour, True, COMMON + "button", sliced=True), {"type": "Button", "colors": WAITING_LOOK}]
    if method:
        comps.append({"type": "Vantro.Controller.ButtonCall", "method": method, "receiver": {"ref": receiver}})
    return {"name": name, "rect": r, "components": comps,
            "children": [{"name": "Icon", "rect": centre(72, 72), "components": [image("#FFFFFF", False, GAME + icon, aspect=True)]}]}


def word_button(name, r, key, method=None, receiver=None, colour=PRIMARY):
    comps = [image(colour, True, COMMON + "button", sliced=True), {"type": "Button"}]
    if method:
        comps.append({"type": "Vantro.Controller.ButtonCall", "method": method, "receiver": {"ref": receiver}})
    return {"name": name, "rect": r, "components": comps,
            "children": [{"name": "Text", "rect": STRETCH, "components": text(key, 54, "#FFFFFF", key=key, wrap=False)}]}


def label(name, r, key, size=56, color=INK):
    return {"name": name, "rect": r, "components": text(key, size, color, key=key)}


def dim(name, children, active=False, raycast=True, colour="#1E1A2EA8", extra=()):
    return {"name": name, "active": active, "rect": STRETCH, "components": [image(colour, raycast)] + list(extra), "children": children}


def card(name, r, children, extra=()):
    return {"name": name, "rect": r, "components": [image("#FFFFFF", True, COMMON + "panel", sliced=True)] + list(extra), "children": children}


def hud(info_key, lives=3, timer=True, countdown=True):
    """The top bar, the lives, the message and the progress bar; with timer False the round clock is hidden, and a
    clock that counts up (countdown False) has no warning colour."""
    top = rect((0, 1), (1, 1), (0, 0), (0, 190), (0.5, 1))
    life = lambda i: {"name": f"Life{i}", "rect": centre(84, 84), "components": [
        image("#FFFFFF", False, GAME + "icon_life", aspect=True), {"type": "LayoutElement", "preferredWidth": 84, "preferredHeight": 84},
        {"type": "Animator", "controllerPath": ANIM + "Life"}]}
    return [
        {"name": "TopBar", "rect": top, "components": [image("#FFFFFFD0", False)], "children": [
            round_button("ExitButton", rect((0, 0.5), (0, 0.5), (40, 0), (130, 130), (0, 0.5)), "icon_exit", C("colorCancelButton")),
            {"name": "RoundCounter", "rect": rect((0.5, 0.5), (0.5, 0.5), (-150, 0), (220, 120)),
             "components": text("0/0", 64, INK, font="roboto") + [{"type": "RoundCounter"}]},
            {"name": "RoundTimer", **({} if timer else {"active": False}), "rect": rect((0.5, 0.5), (0.5, 0.5), (110, 0), (260, 120)),
             "components": text("00:00", 72, INK, font="roboto") + [{"type": "RoundTimer"}]
                           + ([{"type": "CountDownColor", "warningColor": C("colorCancelButton")}] if countdown else [])},
            round_button("InfoButton", rect((1, 0.5), (1, 0.5), (-190, 0), (130, 130), (1, 0.5)), "icon_info", SECONDARY),
            round_button("PauseButton", rect((1, 0.5), (1, 0.5), (-40, 0), (130, 130), (1, 0.5)), "icon_pause", C("colorSettings")),
        ]},
        {"name": "Lives", "rect": rect((0.5, 1), (0.5, 1), (0, -200), (320, 90), (0.5, 1)),
         "components": [{"type": "HorizontalLayoutGroup", "spacing": 18, "childAlignment": "MiddleCenter",
                         "childForceExpandWidth": False, "childControlWidth": True, "childControlHeight": True},
                        {"type": "LivesCounter", "livesIndicators": [{"ref": f"{CANVAS}/gamepanel/Lives/Life{i}"} for i in range(lives)]}],
         "children": [life(i) for i in range(lives)]},
        {"name": "Message", "rect": rect((0.5, 0), (0.5, 0), (0, 330), (900, 170), (0.5, 0)),
         "components": [{"type": "CanvasGroup", "blocksRaycasts": False}, {"type": "Animator", "controllerPath": ANIM + "Message"},
                        {"type": "MessageViewController", "correctAnswers": [COMMON + "star", COMMON + "accept"],
                         "incorrectAnswers": [COMMON + "heart"],
                         "correctView": {"ref": f"{CANVAS}/gamepanel/Message/Correct"}, "incorrectView": {"ref": f"{CANVAS}/gamepanel/Message/Incorrect"},
                         "messageImage": {"ref": f"{CANVAS}/gamepanel/Message/Picture"}}],
         "children": [
             {"name": "Back", "rect": STRETCH, "components": [image("#FFFFFF", False, COMMON + "pill", sliced=True)]},
             {"name": "Picture", "rect": rect((0, 0.5), (0, 0.5), (30, 0), (110, 110), (0, 0.5)), "components": [image(C("colorShopPrice"), False, COMMON + "star", aspect=True)]},
             {"name": "Correct", "active": False, "rect": rect((0, 0), (1, 1), (60, 0), (-180, 0)), "components": text("GAME_RESULT_CORRECT", 56, C("colorPrimary"), key="GAME_RESULT_CORRECT")},
             {"name": "Incorrect", "active": False, "rect": rect((0, 0), (1, 1), (60, 0), (-180, 0)), "components": text("GAME_RESULT_INCORRECT", 48, INK, key="GAME_RESULT_INCORRECT")}]},
        {"name": "ProgressBar", "rect": rect((0.5, 0), (0.5, 0), (0, 110), (1000, 64), (0.5, 0)),
         "components": [{"type": "HorizontalLayoutGroup", "spacing": 14, "childAlignment": "MiddleCenter",
                         "childForceExpandWidth": False, "childForceExpandHeight": False,
                         "childControlWidth": True, "childControlHeight": True}, {"type": "ProgressBar"}]},
        word_button("EndPracticeButton", rect((0.5, 0), (0.5, 0), (0, 110), (520, 130), (0.5, 0)), "UI_BTN_END_PRACTICE", "EndPractice", MANAGER, SECONDARY),
    ]


def end_view(name, picture, colour, key):
    """One look of the end panel: GameStateManager shows the one of the game's result."""
    return {"name": name, "active": False, "rect": STRETCH, "children": [
        {"name": "Picture", "rect": rect((0.5, 1), (0.5, 1), (0, -40), (150, 150), (0.5, 1)), "components": [image(colour, False, COMMON + picture, aspect=True)]},
        label("Text", rect((0, 0), (1, 0), (0, 60), (-60, 160), (0.5, 0)), key, 64)]}


def overlays(info_key):
    return [
        {"name": "StartRoundCounter", "active": False, "rect": STRETCH,
         "components": [image("#FFFFFF00", True), {"type": "Animator", "controllerPath": ANIM + "Countdown"},
                        {"type": "RoundStartCounter", "fakeTimer": {"ref": f"{CANVAS}/StartRoundCounter/Card/FakeTimer"}}],
         "children": [card("Card", centre(560, 560), [
             label("Ready", rect((0, 1), (1, 1), (0, -40), (0, 90), (0.5, 1)), "GAME_GET_READY", 60),
             {"name": "FakeTimer", "rect": rect((0, 0), (1, 0), (0, 40), (0, 90), (0.5, 0)),
              "components": text("00:00", 60, C("fontColorSecondary"), font="roboto") + [{"type": "RoundTimer"}]}]
             + [{"name": n, "rect": centre(300, 300), "components": text(v, 240, PRIMARY, font="roboto") + [{"type": "CanvasGroup", "alpha": 0}]}
                for n, v in (("Three", "3"), ("Two", "2"), ("One", "1"))])]},
        dim("PauseView", [card("Card", centre(760, 560), [
            label("Title", rect((0, 1), (1, 1), (0, -70), (0, 120), (0.5, 1)), "GAME_PAUSED", 80),
            word_button("ResumeButton", rect((0.5, 0), (0.5, 0), (0, 80), (440, 140), (0.5, 0)), "GAME_RESUME")])]),
        dim("InfoView", [card("Card", centre(900, 1000), [
            label("Title", rect((0, 1), (1, 1), (0, -60), (0, 120), (0.5, 1)), "GAME_INFO_TITLE", 72),
            {"name": "Text", "rect": rect((0, 0), (1, 1), (0, 30), (-120, -420)), "components": text(info_key, 52, INK, key=info_key)},
            word_button("CloseButton", rect((0.5, 0), (0.5, 0), (0, 70), (440, 140), (0.5, 0)), "GAME_INFO_CLOSE", "HideInfoView", MANAGER, SECONDARY)])],
            extra=[{"type": "InfoView"}]),
        {"name": "overpanel", "rect": STRETCH,
         "components": [image("#1E1A2E80", False), {"type": "CanvasGroup", "alpha": 0, "blocksRaycasts": False},
                        {"type": "Animator", "controllerPath": ANIM + "OverPanelEnd", "enabled": False}],
         "children": [card("Card", centre(800, 420), [end_view("Success", "star", C("colorShopPrice"), "GAME_END_TEXT"),
                                                      end_view("TryAgain", "heart", PRIMARY, "GAME_END_TEXT_TRY")])]},
        dim("ConfirmOverlay", [
            {"name": "ConfirmPopup", "rect": centre(920, 620), "components": [image("#FFFFFF", True, COMMON + "panel", sliced=True), {"type": "Vantro.Controller.Overlay.ConfirmPopup"}],
             "children": [
                 {"name": "TextArea", "rect": rect((0, 0), (1, 1), (0, 80), (-100, -260)), "children": [{"name": "Text", "rect": STRETCH, "components": text("POPUP_EXIT_CONFIRM", 50, INK)}]},
                 {"name": "ButtonArea", "rect": rect((0, 0), (1, 0), (0, 50), (-80, 140), (0.5, 0)),
                  "components": [{"type": "HorizontalLayoutGroup", "spacing": 40, "childAlignment": "MiddleCenter", "childForceExpandWidth": False, "childControlWidth": True, "childControlHeight": True}],
                  "children": [{"name": n, "components": [image(PRIMARY, True, COMMON + "button", sliced=True), {"type": "LayoutElement", "preferredWidth": 340, "preferredHeight": 130}]
                                + button(m, f"{CANVAS}/ConfirmOverlay/ConfirmPopup"),
                                # a shade tells the two answers apart: both take the primary colours
                                "children": ([{"name": "Shade", "rect": STRETCH, "components": [image("#00000052", False, COMMON + "button", sliced=True)]}]
                                             if n == "NoBtn" else []) + [{"name": "Text", "rect": STRETCH, "components": text(k, 48, "#FFFFFF")}]}
                               for n, k, m in (("NoBtn", "POPUP_EXIT", "OnClickNo"), ("YesBtn", "POPUP_RESET_PASSWORD_CANCEL_BTN", "OnClickYes"))]}]}]),
        {"template": "Prefabs/vsk_common/MoviePlayer", "name": "MoviePlayer"},
    ]


def without(nodes, names):
    """The nodes, and their children, less those of the given names."""
    return [dict(n, children=without(n["children"], names)) if "children" in n else n for n in nodes if n.get("name") not in names]


def game_scene(scene, manager_type, video, info_key, world, manager_values, manager_components=(), timer=True, leave_out=(),
               countdown=True, panels=()):
    """manager_components: more components of the manager's root (after the manager); timer: whether the HUD shows
    the round timer; leave_out: names of HUD parts the game does not have ("Lives", "RoundTimer", "RoundCounter");
    countdown: see hud; panels: the game's own interface objects, over the HUD and under the shared overlays."""
    ui = f"{CANVAS}/gamepanel"
    manager = {"type": manager_type, "infoView": {"ref": f"{CANVAS}/InfoView"},
               "pauseButton": {"ref": f"{ui}/TopBar/PauseButton"}, "infoButton": {"ref": f"{ui}/TopBar/InfoButton"},
               "exitButton": {"ref": f"{ui}/TopBar/ExitButton"}, "endPracticeButton": {"ref": f"{ui}/EndPracticeButton"},
               "confirmOverlay": {"ref": f"{CANVAS}/ConfirmOverlay"}, "progressBar": {"ref": f"{ui}/ProgressBar"},
               "roundCounter": {"ref": f"{ui}/TopBar/RoundCounter"}, "livesCounter": {"ref": f"{ui}/Lives"},
               "messageViewController": {"ref": f"{ui}/Message"},
               "pauseView": {"ref": f"{CANVAS}/PauseView"}, "resumeButton": {"ref": f"{CANVAS}/PauseView/Card/ResumeButton"}}
    for part, member in (("RoundCounter", "roundCounter"), ("Lives", "livesCounter")):
        if part in leave_out:
            del manager[member]
    manager.update(manager_values)
    write(f"Scenes/{scene}", {"roots": [
        {"name": "MainCamera", "position": [0, 0, -10], "components": [{"type": "Camera", "orthographicSize": 6.4, "backgroundColor": WORLD_BG}]},
        {"name": MANAGER, "components": [manager] + list(manager_components)
         + [{"type": "DynamicObjectParser"}, {"type": "AssetsLoader"},
            {"type": "GameStateManager", "successView": {"ref": f"{CANVAS}/overpanel/Card/Success"},
             "tryAgainView": {"ref": f"{CANVAS}/overpanel/Card/TryAgain"}}]},
    ] + world + [
        {"name": CANVAS, "rect": {}, "components": [{"type": "Canvas"}, {"type": "CanvasScaler", "referenceResolution": [1080, 1920], "matchWidthOrHeight": 0}],
         "children": [{"name": "gamepanel", "rect": STRETCH,
                       "components": [{"type": "CanvasGroup"}, {"type": "Animator", "controllerPath": ANIM + "GamePanelEnd", "enabled": False}],
                       "children": without(hud(info_key, timer=timer, countdown=countdown), leave_out)}] + list(panels) + overlays(info_key)},
    ]})
