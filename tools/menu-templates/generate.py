"""Writes the menu scene, its chrome and every screen template under src/Vantro/resources (outputs committed)."""
import glob, importlib, os, sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)
from kit import *  # noqa: E402,F401,F403

# ---- screen table -------------------------------------------------------------------------------------------------
TABLE = [
 ("loading","Login","LoadingScreen"),("splash","Login","SplashScreen"),("signin","Login","SigninScreen"),
 ("setUserName","Login","SetUserNameScreen"),("forgotpassword","Login","ForgotPasswordScreen"),
 ("updateProfile","Login","UpdateDetailsScreen"),("subjects","Main","SubjectsScreen"),("home","Main","HomeScreen"),
 ("gradeselect","Login","GradeSelectScreen"),("gameLauncher","Main","GameLauncherScreen"),("gameSearch","Main","GameSearchScreen"),
 ("gameOverSummary","Main","GameOverSummaryScreen"),("gameOverShare","Main","GameOverShareScreen"),
 ("gameOverNext","Main","GameOverNextScreen"),("gradeSelection","Main","GradeSelectionScreen"),("gameList","Main","GameListScreen"),
 ("createChallenge","Main","CreateChallengeScreen"),("newsfeed","Newsfeed","NewsfeedListScreen"),
 ("challenge","Challenges","ChallengeListScreen"),("socialList","Social","SocialListScreen"),("teamList","Social","TeamListScreen"),
 ("socialSearch","Social","SearchScreen"),("socialCreateTeam","Social","CreateTeamScreen"),("socialJoinTeam","Social","JoinTeamScreen"),
 ("socialViewTeam","Social","ViewTeamScreen"),("socialSelectContacts","Social","SelectContactsScreen"),
 ("shopCategory","Shop","CategoryScreen"),("shopContent","Shop","ContentScreen"),("profile","Main","ProfileScreen"),
 ("profileMain","Profile","MainScreen"),("profileSelf","Profile","SelfScreen"),("profileAchiv","Profile","AchievementScreen"),
 ("changeEmail","Profile","ChangeEmailScreen"),("changePassword","Profile","ChangePasswordScreen"),
 ("profileQRCode","Profile","QRCodeScreen"),("socialQRCode","Social","QRScannerScreen"),("profileInsights","Profile","InsightsScreen"),
 ("redeemVoucher","Login","RedeemScreen"),("codeConfirm","Login","CodeConfirmScreen"),("languageSelection","Login","LanguageScreen"),
 ("createAccount","Login","CreateAccountScreen"),("introductionScreen","Login","IntroductionScreen"),("aboutScreen","Login","AboutScreen"),
 ("videoIntroScreen","Login","VideoIntroScreen"),("rewardScreen","Main","RewardScreen"),("qrRedeemer","Login","QRRedeemerScreen"),
 ("levelUpScreen","Main","LevelUpScreen"),("friendProfileScreen","Profile","FriendProfileScreen"),
 ("friendBadgeScreen","Profile","FriendBadgeScreen"),("createNewAvatarScreen","Login","CreateNewAvatarScreen"),
 ("moreScreen","Main","MoreScreen"),("textScrollScreen","Main","TextScrollScreen"),
]
def placeholder(key, folder, template):
    comp = "Vantro.Controller.PlaceholderScreen"
    title = TITLES.get(key, readable(template))
    return {
      "name": template, "active": False, "rect": STRETCH,
      "components": [ {"type": comp, "titleKey": title}, {"type": "CanvasGroup"}, tween(fade=True, duration=0.25) ],
      "children": [
        {"name": "Card", "rect": centre(860, 360, 0, 40), "components": [image("#FFFFFFF0", False, COMMON + "panel", sliced=True)]},
        {"name": "Accent", "rect": centre(620, 14, 0, 170), "components": [image(C("colorSecondary"), False, COMMON + "pill", sliced=True)]},
        {"name": "Title", "rect": centre(780, 300, 0, 40), "components": text(title, 64, C("fontColorPrimary"), key=title)},
      ]}

# Screens that are built come from the modules of screens/ (one per area): each has BUILDERS, a dict of screen key
# to a function of (key, folder, template) that returns the template; every other key gets a titled placeholder.
BUILDERS = {}
for module in sorted(glob.glob(os.path.join(HERE, "screens", "*.py"))):
    name = os.path.splitext(os.path.basename(module))[0]
    if name.startswith("_"):
        continue
    area = importlib.import_module("screens." + name)
    for k, fn in area.BUILDERS.items():
        if k in BUILDERS:
            sys.exit(f"screen {k} is built twice ({name})")
        BUILDERS[k] = fn
    # the rows and parts an area's screens place at run time: resource path -> function returning the template
    for path, fn in getattr(area, "TEMPLATES", {}).items():
        write(path, fn())

for key, folder, template in TABLE:
    write(f"Prefabs/Menu/{folder}/Screens/{template}", BUILDERS.get(key, placeholder)(key, folder, template))

# ---- chrome -------------------------------------------------------------------------------------------------------
TITLE_H = 150
HEADER_H = 250
def header():
    fade = lambda: tween(fade=True, duration=0.35)
    return {
      "name": "Header", "active": False,
      "rect": rect((0, 1), (1, 1), (0, -TITLE_H), (0, HEADER_H), (0.5, 1)),
      "components": [ image("#FFFFFF", False, HEADER + "header_bg", sliced=True), {"type": "Vantro.Controller.Header"} ],
      "children": [
        {"name": "HeaderImage", "active": False, "rect": centre(600, 200), "components": [image("#FFFFFF", False, HEADER + "header_logo", aspect=True), {"type": "CanvasGroup"}, fade()]},
        {"template": "Prefabs/Menu/Common/PlayerIcon", "name": "PlayerIcon", "rect": rect((0, 0.5), (0, 0.5), (130, 0), (200, 200))},
        {"name": "UserName", "rect": rect((0, 1), (1, 1), (250, -30), (-520, 80), (0, 1)), "components": text("", 54, C("fontColorPrimary"), "MiddleLeft", rich=False, wrap=False) + [{"type": "CanvasGroup"}, fade()]},
        {"name": "UserTitle", "rect": rect((0, 1), (1, 1), (250, -105), (-520, 60), (0, 1)), "components": text("", 40, C("fontColorSecondary"), "MiddleLeft", key="", wrap=False) + [{"type": "CanvasGroup"}, fade()]},
        {"name": "ExpProgressBarBack", "rect": rect((0, 0), (1, 0), (250, 40), (-520, 30), (0, 0)), "components": [image("#FFFFFF", False, HEADER + "exp_bar_back", sliced=True), {"type": "CanvasGroup"}, fade()]},
        {"name": "ExpProgressBarAnchor", "rect": rect((0, 0), (1, 0), (250, 40), (-520, 30), (0, 0)), "components": [{"type": "CanvasGroup"}, fade()],
         "children": [{"name": "ExpProgressBar", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0, 0.5], "sizeDelta": [0, 0]}, "components": [image(C("colorPrimary"), False, HEADER + "exp_bar_fill", sliced=True)]}]},
        {"name": "CoinAndExp", "rect": rect((1, 0.5), (1, 0.5), (-30, 0), (240, 200), (1, 0.5)),
         "children": [
           {"name": "CoinsImage", "rect": rect((0, 1), (0, 1), (10, -20), (64, 64), (0, 1)), "components": [image("#FFFFFF", False, HEADER + "coin", aspect=True), {"type": "CanvasGroup"}, fade()]},
           {"name": "CoinText", "rect": rect((0, 1), (1, 1), (90, -20), (-90, 64), (0, 1)), "components": text("0", 46, C("fontColorPrimary"), "MiddleLeft", wrap=False) + [{"type": "CanvasGroup"}, fade()]},
           {"name": "ExpImage", "rect": rect((0, 0), (0, 0), (10, 30), (64, 64), (0, 0)), "components": [image("#FFFFFF", False, HEADER + "exp", aspect=True), {"type": "CanvasGroup"}, fade()]},
           {"name": "ExpText", "rect": rect((0, 0), (1, 0), (90, 30), (-90, 64), (0, 0)), "components": text("0", 46, C("fontColorPrimary"), "MiddleLeft", wrap=False) + [{"type": "CanvasGroup"}, fade()]},
         ]},
        {"name": "Hotspot", "rect": rect((0, 0), (0.7, 1), (0, 0), (0, 0), (0, 0.5)), "components": [image("#FFFFFF00")] + button("OnClickProfile", "")},
      ]}

def titlebar():
    return {
      "name": "TitleBar", "rect": rect((0, 1), (1, 1), (0, 0), (0, TITLE_H), (0.5, 1)),
      "components": [ image(C("titleBarColor")), {"type": "CanvasGroup"},
                      tween(move=True, closedOffset=[0, 220], duration=0.3), {"type": "TitleBar"} ],
      "children": [
        {"name": "Title", "rect": rect((0, 0), (1, 1), (0, 0), (-320, 0)), "components": text("", 60, C("fontColorPrimary"), key="", wrap=False)},
        {"name": "GoBack", "active": False, "rect": rect((0, 0.5), (0, 0.5), (90, 0), (130, 130)),
         "components": [image(C("titleBarColor"))] + button("OnClickBackBtn", ""),
         "children": [{"name": "Arrow", "rect": centre(96, 96), "components": [image(C("fontColorPrimary"), False, TITLE + "title_back", aspect=True)]}]},
      ]}

def footer():
    icons = {"ExploreImage": "tab_explore", "NewsChallengeImage": "tab_news", "HomeImage": "tab_home", "ProfileImage": "tab_profile", "MoreImage": "tab_more"}
    tabs = [("ExploreButton", "ExploreImage", "UI_FOOTER_EXPLORE", "ChangeScreen", "subjects"),
            ("NewsChallengeButton", "NewsChallengeImage", "UI_FOOTER_NEWS", "ClickNewsChallengesButton", None),
            ("HomeButton", "HomeImage", "UI_FOOTER_HOME", "ChangeScreen", "home"),
            ("ProfileButton", "ProfileImage", "UI_FOOTER_PROFILE", "ChangeScreen", "profile"),
            ("MoreButton", "MoreImage", "UI_FOOTER_MORE", "ChangeScreen", "moreScreen")]
    children = []
    for i, (btn, img, label, method, arg) in enumerate(tabs):
        icon_children = []
        if img == "HomeImage":
            icon_children.append({"name": "CharacterSelected", "active": False, "rect": rect((0.5, 1), (0.5, 1), (0, 22), (40, 40)), "components": [image("#FFFFFF", False, FOOTER + "tab_home_selected")]})
        if img == "NewsChallengeImage":
            icon_children.append({"name": "NewsChallengeNotificationImage", "active": False, "rect": rect((1, 1), (1, 1), (6, 6), (40, 40)), "components": [image("#FFFFFF", False, FOOTER + "notification_badge")]})
        if img == "ProfileImage":
            icon_children.append({"name": "ProfileNotificationImage", "active": False, "rect": rect((1, 1), (1, 1), (6, 6), (40, 40)), "components": [image("#FFFFFF", False, FOOTER + "notification_badge")]})
        children.append({
          "name": btn, "rect": {"anchorMin": [i / 5, 0], "anchorMax": [(i + 1) / 5, 1], "sizeDelta": [0, 0]},
          "components": [image("#FFFFFF00")] + button(method, "", arg),
          "children": [
            {"name": img, "rect": rect((0.5, 1), (0.5, 1), (0, -30), (96, 96), (0.5, 1)), "components": [image(C("footer"), False, FOOTER + icons[img], aspect=True)], "children": icon_children},
            {"name": "Label", "rect": rect((0, 0), (1, 0), (0, 20), (0, 56), (0.5, 0)), "components": text(label, 38, C("fontColorSecondary"), key=label, wrap=False)},
          ]})
    return {
      "name": "Footer", "rect": rect((0, 0), (1, 0), (0, 0), (0, 200), (0.5, 0)),
      "components": [ image("#FFFFFF", True, FOOTER + "footer_bg", sliced=True), {"type": "CanvasGroup"}, tween(move=True, closedOffset=[0, -260], duration=0.3), {"type": "Vantro.Controller.Footer"} ],
      "children": children}

# Both answers of a question take the primary colours; a shade over the one that turns back tells them apart.
ANSWER_SHADE = {"name": "Shade", "rect": STRETCH, "components": [image("#00000052", False, COMMON + "button", sliced=True)]}

def panel_button(name, label_key, method, receiver, shaded=False):
    return {"name": name, "components": [image("#FFFFFF", True, COMMON + "button", sliced=True), {"type": "LayoutElement", "preferredWidth": 340, "preferredHeight": 130}] + button(method, receiver),
            "children": ([ANSWER_SHADE] if shaded else []) + [{"name": "Text", "rect": STRETCH, "components": text(label_key, 48, "#FFFFFF", key=None)}]}

def confirm_panel(name="ConfirmPopup"):
    return {"name": name, "rect": centre(920, 620), "components": [image("#FFFFFF", True, COMMON + "panel", sliced=True), {"type": "CanvasGroup"}, {"type": "Animator", "controllerPath": "Animators/Menu/Popup"}, {"type": "Vantro.Controller.Overlay.ConfirmPopup"}],
      "children": [
        {"name": "TextArea", "rect": rect((0, 0), (1, 1), (0, 80), (-100, -260)), "children": [{"name": "Text", "rect": STRETCH, "components": text("POPUP_CONFIRM_TEXT_DEFAULT", 50, C("fontColorPrimary"))}]},
        {"name": "ButtonArea", "rect": rect((0, 0), (1, 0), (0, 50), (-80, 140), (0.5, 0)),
         "components": [{"type": "HorizontalLayoutGroup", "spacing": 40, "childAlignment": "MiddleCenter", "childForceExpandWidth": False, "childControlWidth": True, "childControlHeight": True}],
         "children": [panel_button("NoBtn", "POPUP_CONFIRM_NO_DEFAULT", "OnClickNo", name, shaded=True), panel_button("YesBtn", "POPUP_CONFIRM_YES_DEFAULT", "OnClickYes", name)]},
      ]}

def settings_popup(anim):
    """The settings panel: a language button per configured language (made by the panel), the account changes and
    log-off, and the dismiss button."""
    def account_button(name, key, method):
        return {"name": name, "components": [image(C("colorSettings"), True, COMMON + "button", sliced=True), {"type": "LayoutElement", "preferredHeight": 112}] + button(method, "SettingsPopup"),
                "children": [{"name": "Text", "rect": STRETCH, "components": text(key, 46, "#FFFFFF", key=key, wrap=False)}]}
    def heading(key):
        return {"name": "Text", "rect": rect((0, 1), (1, 1), (0, 0), (0, 80), (0.5, 1)), "components": text(key, 46, C("fontColorSecondary"), "MiddleLeft", key=key)}
    column = {"type": "VerticalLayoutGroup", "spacing": 18, "childAlignment": "UpperCenter", "childControlWidth": True, "childControlHeight": True, "childForceExpandWidth": True, "childForceExpandHeight": False}
    return {"name": "SettingsPopup", "rect": centre(940, 1500), "components": [image("#FFFFFF", True, COMMON + "panel", sliced=True), {"type": "CanvasGroup"}, anim, {"type": "Vantro.Controller.Overlay.SettingsPopup"}],
      "children": [
        {"name": "Heading", "rect": rect((0, 1), (1, 1), (0, -14), (-28, 150), (0.5, 1)), "components": [image(C("colorSettings"), False)],
         "children": [{"name": "Text", "rect": STRETCH, "components": text("UI_SETTINGS_TITLE", 58, "#FFFFFF", key="UI_SETTINGS_TITLE")}]},
        {"name": "ContentArea", "rect": rect((0, 0), (1, 1), (0, 20), (-100, -420)),
         "children": [
           {"name": "LanguagesPanel", "rect": rect((0, 1), (1, 1), (0, 0), (0, 470), (0.5, 1)),
            "children": [heading("UI_SETTINGS_LANGUAGES"),
                         {"name": "LanButtonsPanel", "rect": rect((0, 0), (1, 1), (0, 0), (0, -90), (0.5, 0)),
                          "components": [{"type": "GridLayoutGroup", "cellSize": [400, 112], "spacing": [40, 18], "constraint": "FixedColumnCount", "constraintCount": 2, "childAlignment": "UpperCenter"}]}]},
           {"name": "UserServicesPanel", "rect": rect((0, 0), (1, 1), (0, 0), (0, -500), (0.5, 0)),
            "children": [heading("UI_SETTINGS_ACCOUNT"),
                         {"name": "UserServicesButtonsPanel", "rect": rect((0, 0), (1, 1), (0, 0), (0, -90), (0.5, 0)), "components": [column],
                          "children": [account_button("ChangeEmailButton", "UI_SETTINGS_CHANGE_EMAIL", "OnClickChangeEmail"),
                                       account_button("ChangePasswordButton", "UI_SETTINGS_CHANGE_PASSWORD", "OnClickChangePassword"),
                                       account_button("ChangeGradeButton", "UI_SETTINGS_CHANGE_GRADE", "OnClickChangeGrade"),
                                       account_button("LogOffButton", "UI_SETTINGS_LOGOFF", "OnClickLogOff")]}]}]},
        {"name": "ButtonArea", "rect": rect((0, 0), (1, 0), (0, 50), (0, 130), (0.5, 0)),
         "children": [{"name": "DismissButton", "rect": centre(400, 130), "components": [image("#FFFFFF", True, COMMON + "button", sliced=True)] + button("OnClickClose", "SettingsPopup"),
                       "children": [{"name": "Text", "rect": STRETCH, "components": text("UI_SETTINGS_DISMISS", 48, "#FFFFFF", key="UI_SETTINGS_DISMISS")}]}]}]}

def overlay():
    backdrop = lambda n: {"name": n, "rect": STRETCH, "components": [image("#1E1A2EA8"), {"type": "CanvasGroup"}, {"type": "Animator", "controllerPath": "Animators/Menu/Backdrop"}]}
    anim = {"type": "Animator", "controllerPath": "Animators/Menu/Popup"}
    return {
      "name": "Overlay", "rect": STRETCH, "components": [{"type": "Vantro.Controller.Overlay.PopupSystem"}],
      "children": [
        backdrop("OverlayBackdrop"),
        {"name": "BlockerPopup", "rect": centre(860, 360), "components": [image("#FFFFFF", True, COMMON + "panel", sliced=True), {"type": "CanvasGroup"}, anim, {"type": "Vantro.Controller.Overlay.BlockerPopup"}],
         "children": [
           {"name": "Spinner", "rect": rect((0.5, 1), (0.5, 1), (0, -50), (80, 80), (0.5, 1)), "components": [image(C("colorPrimary"), False, COMMON + "spinner"), {"type": "Vantro.Controller.Spin"}]},
           {"name": "Text", "rect": rect((0, 0), (1, 1), (0, -40), (-80, -160)), "components": text("POPUP_BLOCKING_TEXT_DEFAULT", 50, C("fontColorPrimary"))}]},
        confirm_panel(),
        {"name": "MessagePopup", "rect": centre(920, 620), "components": [image("#FFFFFF", True, COMMON + "panel", sliced=True), {"type": "CanvasGroup"}, anim, {"type": "Vantro.Controller.Overlay.MessagePopup"}],
         "children": [
           {"name": "TextArea", "rect": rect((0, 0), (1, 1), (0, 80), (-100, -260)), "children": [{"name": "Text", "rect": STRETCH, "components": text("POPUP_MESSAGE_TEXT_DEFAULT", 50, C("fontColorPrimary"))}]},
           {"name": "ButtonArea", "rect": rect((0, 0), (1, 0), (0, 50), (-80, 140), (0.5, 0)),
            "components": [{"type": "HorizontalLayoutGroup", "childAlignment": "MiddleCenter", "childForceExpandWidth": False, "childControlWidth": True, "childControlHeight": True}],
            "children": [panel_button("DismissButton", "POPUP_MESSAGE_CLOSE_DEFAULT", "OnClick", "MessagePopup")]}]},
        settings_popup(anim),
      ]}

def compliance():
    return {"name": "ComplianceOverlay", "rect": STRETCH, "components": [{"type": "Vantro.Controller.Overlay.VSKCompliancePopup"}],
      "children": [
        {"name": "ComplianceBackdrop", "rect": STRETCH, "components": [image("#1E1A2EA8"), {"type": "CanvasGroup"}, {"type": "Animator", "controllerPath": "Animators/Menu/Backdrop"}]},
        confirm_panel("ComplianceConfirmation")]}

write("Prefabs/Menu/Chrome/Header", header())
write("Prefabs/Menu/Chrome/TitleBar", titlebar())
write("Prefabs/Menu/Chrome/Footer", footer())
write("Prefabs/Menu/Chrome/Overlay", overlay())
write("Prefabs/Menu/Chrome/ComplianceOverlay", compliance())

write("Prefabs/Menu/Common/LanguageButton", {
  "name": "LanguageButton", "rect": centre(800, 130),
  "components": [image(C("colorSettings"), True, COMMON + "button", sliced=True), {"type": "LayoutElement", "preferredHeight": 130}, {"type": "Vantro.Controller.LanguageButton"}] + button("HandleClick", ""),
  "children": [{"name": "Text", "rect": STRETCH, "components": text("", 48, "#FFFFFF", key="")}]})

scene = {"roots": [
  {"name": "VantroAppBase", "components": [{"type": "VantroSDK"}, {"type": "Platform.Backend.BackendComponent"}, {"type": "MemoryClean"}]},
  {"name": "MenuCanvas", "rect": STRETCH,
   "components": [{"type": "Canvas"}, {"type": "CanvasScaler", "referenceResolution": [1080, 1920], "matchWidthOrHeight": 0}, {"type": "Vantro.MenuDriver"}],
   "children": [
     {"name": "Background", "rect": STRETCH, "components": [image("#FFFFFF", False, "Images/Menu/Main/LoadingScreen/LoadingScreen#loading_screen_bg"), {"type": "Vantro.Controller.BgFitter"}, {"type": "Vantro.AppBackground"}]},
     {"name": "ScreenOverlay", "rect": STRETCH},
     {"template": "Prefabs/Menu/Chrome/Header", "name": "Header"},
     {"template": "Prefabs/Menu/Chrome/TitleBar", "name": "TitleBar"},
     {"template": "Prefabs/Menu/Chrome/Footer", "name": "Footer"},
     {"template": "Prefabs/Menu/Chrome/Overlay", "name": "Overlay"},
     {"template": "Prefabs/Menu/Chrome/ComplianceOverlay", "name": "ComplianceOverlay"},
     # shown while the backend is out of reach, just above the footer; it takes no taps, so the app goes on underneath
     {"name": "ReconnectingBanner", "active": False, "rect": rect((0, 0), (1, 0), (0, 224), (-48, 110), (0.5, 0)),
      "components": [image("#2B2540E6", False, COMMON + "panel", sliced=True)],
      "children": [{"name": "Text", "rect": rect((0, 0), (1, 1), (0, 0), (-60, -20)), "components": text("", 44, "#FFFFFF", key="CONNECTION_RECONNECTING")}]},
   ]},
]}
write("Scenes/menu", scene)

def controller(scale):
    curves_open = [{"property": "alpha", "ease": "OutCubic", "keys": [{"time": 0, "value": 0}, {"time": 0.2, "value": 1}]}]
    curves_close = [{"property": "alpha", "ease": "OutCubic", "keys": [{"time": 0, "value": 1}, {"time": 0.15, "value": 0}]}]
    if scale:
        curves_open.append({"property": "scale", "ease": "OutCubic", "keys": [{"time": 0, "value": 0.9}, {"time": 0.2, "value": 1}]})
    return {
      "parameters": [{"name": "OpenState", "type": "bool"}],
      "defaultState": "Hidden",
      "clips": {
        "hidden": {"curves": [{"property": "alpha", "keys": [{"time": 0, "value": 0}]}]},
        "open": {"length": 0.2, "curves": curves_open},
        "close": {"length": 0.15, "curves": curves_close}},
      "states": [{"name": "Hidden", "clip": "hidden"}, {"name": "Open", "clip": "open"}, {"name": "Closing", "clip": "close"}],
      "transitions": [
        {"from": "Hidden", "to": "Open", "conditions": [{"parameter": "OpenState", "value": True}]},
        {"from": "Closing", "to": "Open", "conditions": [{"parameter": "OpenState", "value": True}]},
        {"from": "Open", "to": "Closing", "conditions": [{"parameter": "OpenState", "value": False}]},
        {"from": "Closing", "to": "Hidden", "exitTime": 1}]}
write("Animators/Menu/Popup", controller(True))
write("Animators/Menu/Backdrop", controller(False))
print("ok")
