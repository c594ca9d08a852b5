"""The start-up road and the account screens: loading, welcome, voucher question, intro video, introduction,
about, sign-in, registration and profile completion."""
from kit import *  # noqa: F401,F403

LOGIN = "Images/Menu/Login/Login#"
SPLASH = "Images/Menu/Main/SplashScreen/SplashScreen#"
INK = C("fontColorPrimary")
FORM_INPUT = "Prefabs/Menu/Common/FormInput"


def fill(l=0, b=0, r=0, t=0):
    return {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0], "offsetMin": [l, b], "offsetMax": [-r, -t]}


def screen(template, component, children, **extra):
    comp = {"type": component}
    comp.update(extra)
    return {"name": template, "active": False, "rect": STRETCH,
            "components": [comp, {"type": "CanvasGroup"}, tween(fade=True, duration=0.3)], "children": children}


def label(name, key, r, size=46, color=INK, align="MiddleCenter", extra=(), children=()):
    node = {"name": name, "rect": r, "components": text(key, size, color, align, key=key) + list(extra)}
    if children:
        node["children"] = list(children)
    return node


def btn(name, key, method, r, color, text_color="#FFFFFF", sprite="button", receiver="", size=50, moving=True, active=True):
    comps = [image(color, True, COMMON + sprite, sliced=True)] + button(method, receiver)
    if moving:
        comps += [{"type": "CanvasGroup"}, tween(scale=True, fade=True, closedScale=[0.85, 0.85], duration=0.35)]
    node = {"name": name, "rect": r, "components": comps,
            "children": [{"name": "Text", "rect": fill(20, 0, 20, 0), "components": text(key, size, text_color, key=key, wrap=False)}]}
    if not active:
        node["active"] = False
    return node


def card(name, r, children, color="#FFFFFFF2"):
    return {"name": name, "rect": r, "components": [image(color, False, COMMON + "panel", sliced=True)], "children": children}


def form_input(name, r):
    return {"template": FORM_INPUT, "name": name, "rect": r}


def field_row(name, key, y, child):
    """A label with its input below it."""
    return label(name, key, centre(900, 60, 0, y + 75), 40, C("fontColorSecondary"), "MiddleLeft", children=[child])


def below(w=900, h=120, x=0):
    return rect((0.5, 0), (0.5, 0), (x, -10), (w, h), (0.5, 1))


def dropdown(name, kind, r, caption):
    return {"name": name, "rect": r,
            "components": [image("#FFFFFF", True, COMMON + "input_field", sliced=True),
                           {"type": "Dropdown", "fontName": "yuanti", "fontSize": 42, "itemTextColor": INK, "maxListHeight": 760},
                           {"type": "Vantro.Controller.Main." + kind}],
            "children": [
                {"name": "Label", "rect": fill(30, 0, 80, 0), "components": text("", 42, INK, "MiddleLeft", rich=False, wrap=False)},
                {"name": "Placeholder", "rect": fill(30, 0, 80, 0), "components": text(caption, 42, "#6E6787", "MiddleLeft", wrap=False)},
                {"name": "Arrow", "rect": rect((1, 0.5), (1, 0.5), (-45, 0), (56, 56)), "components": [image(C("colorSecondary"), False, COMMON + "arrow_down")]},
            ]}


def date_row(y):
    return label("Day", "UI_LABEL_BIRTHDAY", centre(900, 60, 0, y + 75), 40, C("fontColorSecondary"), "MiddleLeft", children=[
        dropdown("DropdownDay", "DayDropDown", rect((0, 0), (0, 0), (0, -10), (250, 120), (0, 1)), "Day"),
        dropdown("DropdownMonth", "MonthDropDown", rect((0.5, 0), (0.5, 0), (0, -10), (360, 120), (0.5, 1)), "Month"),
        dropdown("DropdownYear", "YearDropDown", rect((1, 0), (1, 0), (0, -10), (250, 120), (1, 1)), "Year"),
    ])


def country_row(y):
    return label("Country", "UI_LABEL_COUNTRY", centre(900, 60, 0, y + 75), 40, C("fontColorSecondary"), "MiddleLeft", children=[
        dropdown("Dropdown", "CountryDropDown", below(), "Country")])


def gender_row(y):
    def choice(name, key, method, x, active=True):
        node = {"name": name, "rect": rect((0.5, 0), (0.5, 0), (x, -10), (290, 120), (0.5, 1)),
                "components": [image(C("colorSecondary"), True, COMMON + "button", sliced=True), {"type": "GenderButton"}] + button(method, "__picker__"),
                "children": [{"name": "Text", "rect": fill(6, 0, 6, 0), "components": text(key, 46, C("fontColorButtons"), key=key, wrap=False)}]}
        if not active:
            node["active"] = False
        return node
    row = label("GenderMessage", "UI_LABEL_GENDER", centre(900, 60, 0, y + 75), 40, C("fontColorSecondary"), "MiddleLeft",
                extra=[{"type": "GenderSelection"}], children=[
        choice("FemaleButton", "UI_GENDER_FEMALE", "OnClickFemaleButton", -310),
        choice("MaleButton", "UI_GENDER_MALE", "OnClickMaleButton", 0),
        choice("NonBinaryButton", "UI_GENDER_NONBINARY", "OnClickNonBinaryButton", 310, False),
        choice("DeferButton", "UI_GENDER_DEFER", "OnClickDeferButton", 310, False),
        choice("UnlistedButton", "UI_GENDER_UNLISTED", "OnClickUnlistedButton", 310, False),
        {"template": FORM_INPUT, "name": "UnlistedInput", "active": False, "rect": rect((0.5, 0), (0.5, 0), (0, -150), (900, 120), (0.5, 1))},
    ])
    return row


def point_picker_buttons(node, path):
    """The gender buttons call the picker they belong to."""
    for child in node.get("children", []):
        for comp in child.get("components", []):
            if comp.get("receiver") == {"ref": "__picker__"}:
                comp["receiver"] = {"ref": path}


def loading(key, folder, template):
    return {
      "name": "LoadingScreen", "active": False, "rect": STRETCH,
      "components": [ {"type": "Vantro.Controller.Login.LoadingScreen"}, {"type": "CanvasGroup"}, tween(fade=True, duration=0.3) ],
      "children": [
        {"name": "Logo", "rect": centre(810, 270, 0, 260), "components": [image("#FFFFFF", False, "Images/Menu/Main/LoadingScreen/LoadingScreen#loading_logo", aspect=True), {"type": "CanvasGroup"}, tween(scale=True, fade=True, duration=0.5)]},
        {"name": "Spinner", "rect": centre(110, 110, 0, -300), "components": [image(C("fontColorPrimary"), False, COMMON + "spinner"), {"type": "Vantro.Controller.Spin"}]},
        {"name": "LoadingText", "rect": centre(900, 160, 0, -460), "components": text("Just a moment...", 52, C("fontColorPrimary"), key="POPUP_BLOCKING_TEXT_DEFAULT")},
      ]}


def splash(key, folder, template):
    return screen(template, "Vantro.Controller.SplashScreen", [
        {"name": "Background", "rect": centre(1080, 1920),
         "components": [image("#FFFFFF", False, SPLASH + "splash_screen_background"), {"type": "AspectRatioFitter", "aspectMode": "EnvelopeParent", "aspectRatio": 0.5625},
                        {"type": "Vantro.Controller.BgFitter"}, {"type": "CanvasGroup"}, tween(fade=True, duration=0.5)]},
        {"name": "ButtonPanel", "rect": rect((0, 0), (1, 0), (0, 120), (0, 760), (0.5, 0)), "children": [
            btn("SignUpBtn", "UI_BTN_CREATE_ACCOUNT", "OnClickSignUpBtn", centre(820, 150, 0, 250), "#FFFFFF", size=54),
            {"name": "OrText", "rect": centre(400, 80, 0, 120), "components": text("UI_LABEL_OR", 44, INK, key="UI_LABEL_OR", wrap=False) + [{"type": "CanvasGroup"}, tween(fade=True, duration=0.4)]},
            btn("SignInBtn", "UI_BTN_SIGN_IN", "OnClickSignInBtn", centre(820, 150, 0, -10), "#FFFFFF", INK, sprite="button", size=54),
            btn("RedeemButton", "UI_BTN_REDEEM", "OnClickRedeemBtn", centre(620, 130, 0, -230), "#FFFFFF", C("fontColorSecondaryButtons"), size=46),
        ]},
    ])


def code_confirm(key, folder, template):
    return screen(template, "Vantro.Controller.CodeConfirmScreen", [
        {"name": "Character", "rect": centre(420, 420, 0, 470), "components": [image("#FFFFFF", False, LOGIN + "login_character", aspect=True)]},
        card("Card", centre(920, 360, 0, 60), []),
        {"name": "Text", "rect": centre(820, 300, 0, 60), "components": text("UI_REDEEM_QUESTION", 58, INK, key="UI_REDEEM_QUESTION") + [{"type": "CanvasGroup"}, tween(fade=True, duration=0.4)]},
        {"name": "ButtonsPanel", "rect": centre(920, 170, 0, -300), "children": [
            btn("NoButton", "UI_BTN_NO", "OnClickNo", rect((0, 0.5), (0, 0.5), (0, 0), (430, 150), (0, 0.5)), "#FFFFFF", INK),
            btn("YesButton", "UI_BTN_YES", "OnClickYes", rect((1, 0.5), (1, 0.5), (0, 0), (430, 150), (1, 0.5)), "#FFFFFF", INK),
        ]},
    ])


def video_intro(key, folder, template):
    return screen(template, "Vantro.Controller.VideoIntroScreen", [
        {"name": "Backdrop", "rect": STRETCH, "components": [image("#1E1A2E", False)]},
        {"name": "Spinner", "rect": centre(110, 110), "components": [image("#FFFFFF", False, COMMON + "spinner"), {"type": "Vantro.Controller.Spin"}]},
        {"name": "MoviePlayer", "rect": STRETCH, "components": [{"type": "CanvasGroup"}, {"type": "MoviePlayer"}],
         "children": [{"name": "Movie", "rect": STRETCH}]},
    ])


def introduction(component, heading, body, button_key):
    def build(key, folder, template):
        return screen(template, component, [
            {"name": "EmailConfirmScreen", "active": False, "rect": STRETCH, "components": [image("#1E1A2EA8")], "children": [
                card("Card", centre(920, 560), [
                    label("Text", "SCR_INTRODUCTION_EMAIL_CONFIRM", fill(60, 200, 60, 60), 48),
                    btn("OkButton", "UI_BTN_OK", "OnClickYesEmailConfirm", rect((0.5, 0), (0.5, 0), (0, 50), (420, 130), (0.5, 0)), C("colorSecondary"), moving=False)]),
            ]},
            {"name": "IntroScreen", "rect": STRETCH, "children": [
                {"name": "Character", "rect": centre(360, 360, 0, 700), "components": [image("#FFFFFF", False, LOGIN + "login_character", aspect=True)]},
                {"name": "MessagePanel", "rect": centre(960, 160, 0, 440), "children": [
                    label("IntroHeadingText", heading, STRETCH, 66)]},
                {"name": "ScrollingPanel", "rect": centre(960, 800, 0, -50),
                 "components": [image("#FFFFFF", True, COMMON + "panel", sliced=True), {"type": "ScrollRect", "horizontal": False}, {"type": "RectMask"}],
                 "children": [{"name": "ViewportPanel", "rect": fill(50, 40, 50, 40), "children": [
                     {"name": "ContentPanel", "rect": STRETCH, "children": [label("IntroText", body, STRETCH, 46, align="UpperLeft")]}]}]},
                btn("MenuButton", button_key, "OnClickContinue", centre(700, 150, 0, -680), "#FFFFFF"),
            ]},
        ])
    return build


def signin(key, folder, template):
    return screen(template, "Vantro.Controller.SigninScreen", [
        {"name": "TopPanel", "rect": rect((0, 1), (1, 1), (0, -170), (0, 760), (0.5, 1)),
         "components": [{"type": "CanvasGroup"}, tween(move=True, fade=True, closedOffset=[0, 200], duration=0.35)], "children": [
            {"name": "Icon", "rect": rect((0, 1), (0, 1), (60, -20), (380, 380), (0, 1)), "components": [image("#FFFFFF", False, LOGIN + "login_character", aspect=True)]},
            {"name": "SpeechBubble", "rect": rect((1, 1), (1, 1), (-50, -50), (560, 300), (1, 1)), "components": [image("#FFFFFF", False, COMMON + "panel", sliced=True)],
             "children": [label("ContentText", "SCR_SIGNIN_SPEECH_BUBBLE", fill(40, 30, 40, 30), 46)]},
            {"name": "SocialButtonsPanel", "rect": rect((0, 0), (1, 0), (0, 40), (0, 160), (0.5, 0)), "children": [
                btn("FBBtn", "UI_BTN_FACEBOOK", "OnClickFBBtn", centre(820, 140), "#4267B2", moving=False, size=46),
                btn("QQBtn", "UI_BTN_QQ", "OnClickQQBtn", centre(820, 140), "#12B7F5", moving=False, active=False),
                btn("WeChatBtn", "UI_BTN_WECHAT", "OnClickWeChatBtn", centre(820, 140), "#1AAD19", moving=False, active=False),
            ]},
        ]},
        {"name": "FormPanel", "rect": rect((0, 0), (1, 0), (0, 80), (0, 900), (0.5, 0)),
         "components": [{"type": "CanvasGroup"}, tween(move=True, fade=True, closedOffset=[0, -200], duration=0.35)], "children": [
            card("Card", fill(40, 0, 40, 0), []),
            {"name": "InputPanel", "rect": rect((0, 1), (1, 1), (0, -60), (-160, 320), (0.5, 1)),
             "components": [{"type": "VerticalLayoutGroup", "spacing": 50, "childAlignment": "UpperCenter", "childControlWidth": True, "childControlHeight": False, "childForceExpandWidth": True, "childForceExpandHeight": False}]},
            {"name": "ButtonPanel", "rect": rect((0, 0), (1, 0), (0, 50), (-160, 420), (0.5, 0)), "children": [
                btn("SigninBtn", "UI_BTN_SIGN_IN", "OnClickSigninBtn", rect((0.5, 1), (0.5, 1), (0, -40), (760, 150), (0.5, 1)), "#FFFFFF", moving=False, size=54),
                {"name": "ForgotPassWordButton", "rect": rect((0.5, 0), (0.5, 0), (0, 40), (760, 100), (0.5, 0)),
                 "components": [image("#FFFFFF00")] + button("OnClickForgotPassword", ""),
                 "children": [{"name": "Text", "rect": STRETCH, "components": text("UI_BTN_FORGOT_PASSWORD", 42, INK, key="UI_BTN_FORGOT_PASSWORD", wrap=False)}]},
            ]},
        ]},
    ], formButtonPrefab=FORM_INPUT)


def create_account(key, folder, template):
    panel_path = "CreateAccountPanel/InputPanel/GenderMessage"
    gender = gender_row(-260)
    point_picker_buttons(gender, panel_path)
    tac = lambda k: "SCR_TANDC_" + k
    return screen(template, "Vantro.Controller.CreateAccountScreen", [
        {"name": "CreateAccountPanel", "rect": STRETCH, "components": [{"type": "CanvasGroup"}, tween(fade=True, duration=0.35)], "children": [
            card("Card", fill(40, 40, 40, 40), []),
            label("CreateAccountHeading", "SCR_CREATE_ACCOUNT_HEADING", centre(900, 120, 0, 830), 60),
            {"name": "InputPanel", "rect": STRETCH, "children": [
                field_row("UsernameMessage", "UI_LABEL_USERNAME", 620, form_input("UsernameInput", below())),
                field_row("EmailMessage", "UI_LABEL_EMAIL", 400, form_input("EmailInput", below())),
                field_row("PasswordMessage", "UI_LABEL_PASSWORD", 180, form_input("PasswordInput", below())),
                date_row(-40),
                gender,
                country_row(-480),
            ]},
            {"name": "ButtonTAC", "rect": centre(600, 80, 0, -660), "components": [image("#FFFFFF00")] + button("OnClickTACOpen", ""),
             "children": [{"name": "Text", "rect": STRETCH, "components": text("UI_BTN_TERMS", 38, C("fontColorPrimary"), key="UI_BTN_TERMS", wrap=False)}]},
            {"name": "ButtonsPanel", "rect": centre(900, 150, 0, -830), "children": [
                btn("CancelButton", "UI_BTN_CANCEL", "OnClickCancel", rect((0, 0.5), (0, 0.5), (0, 0), (400, 140), (0, 0.5)), C("colorCancelButton"), moving=False),
                btn("ContinueButton", "UI_BTN_CONTINUE", "OnClickContinue", rect((1, 0.5), (1, 0.5), (0, 0), (460, 140), (1, 0.5)), "#FFFFFF", moving=False),
            ]},
        ]},
        {"name": "TermsAndConditionsPanel", "active": False, "rect": STRETCH, "components": [{"type": "CanvasGroup"}, tween(fade=True, duration=0.35)], "children": [
            card("Card", fill(40, 40, 40, 40), []),
            {"name": "MessagePanel", "rect": centre(900, 260, 0, 780), "children": [
                label("TermsAndConditionsHeading", tac("HEADING"), rect((0, 1), (1, 1), (0, 0), (0, 140), (0.5, 1)), 60),
                label("TermsAndConditionsSubheading", tac("SUBHEADING"), rect((0, 0), (1, 0), (0, 0), (0, 100), (0.5, 0)), 42, C("fontColorSecondary"))]},
            {"name": "ScrollingPanel", "rect": centre(900, 1100, 0, 40),
             "components": [image("#FFFFFF", True, COMMON + "panel", sliced=True), {"type": "ScrollRect", "horizontal": False}, {"type": "RectMask"}],
             "children": [{"name": "ViewportPanel", "rect": fill(40, 40, 40, 40), "children": [
                 {"name": "ContentPanel", "rect": STRETCH, "children": [label("TermsAndConditions", tac("TEXT"), STRETCH, 42, align="UpperLeft")]}]}]},
            {"name": "ButtonsPanel", "rect": centre(900, 150, 0, -760), "children": [
                btn("NoBtn", "UI_BTN_DISAGREE", "OnClickDisagreeButton", rect((0, 0.5), (0, 0.5), (0, 0), (420, 140), (0, 0.5)), "#FFFFFF", INK, moving=False),
                btn("OKBtn", "UI_BTN_AGREE", "OnClickAgreeButton", rect((1, 0.5), (1, 0.5), (0, 0), (420, 140), (1, 0.5)), "#FFFFFF", moving=False),
                btn("BackBtn", "UI_BTN_BACK", "OnClickTACClose", centre(500, 140), C("colorCancelButton"), moving=False),
            ]},
        ]},
    ])


def update_details(key, folder, template):
    gender = gender_row(-250)
    point_picker_buttons(gender, "InputPanel/GenderMessage")
    return screen(template, "Vantro.Controller.UpdateDetailsScreen", [
        card("Card", fill(40, 40, 40, 40), []),
        {"name": "MessagePanel", "rect": centre(900, 200, 0, 780), "children": [
            label("CreateAccountMessage", "SCR_UPDATE_DETAILS_MESSAGE", STRETCH, 52)]},
        {"name": "InputPanel", "rect": STRETCH, "children": [
            field_row("UsernameMessage", "UI_LABEL_USERNAME", 540,
                      {"name": "UsernameLabel", "rect": below(), "components": [image("#F4F1FB", False, COMMON + "input_field", sliced=True)] + text("", 46, INK, "MiddleLeft", rich=False, wrap=False)}),
            field_row("EmailMessage", "UI_LABEL_EMAIL", 310, form_input("EmailInput", below())),
            date_row(80),
            gender,
            country_row(-480),
        ]},
        {"name": "ButtonsPanel", "rect": centre(900, 150, 0, -800), "children": [
            btn("ContinueButton", "UI_BTN_CONTINUE", "OnClickContinue", centre(600, 140), "#FFFFFF", moving=False)]},
    ])


BUILDERS = {
    "loading": loading,
    "splash": splash,
    "codeConfirm": code_confirm,
    "videoIntroScreen": video_intro,
    "introductionScreen": introduction("Vantro.Controller.IntroductionScreen", "SCR_INTRODUCTION_HEAD", "SCR_INTRODUCTION_BODY", "UI_BTN_CONTINUE"),
    "aboutScreen": introduction("Vantro.Controller.AboutScreen", "ABOUT_TEXT_HEADING", "ABOUT_TEXT", "UI_BTN_CONTINUE"),
    "signin": signin,
    "createAccount": create_account,
    "updateProfile": update_details,
}
