// The platform modules nearly every file of the app names; the app sits above all of them.
global using Platform;
global using Platform.Animation;
global using Platform.Resources;
global using Platform.Runtime;
global using Platform.Templates;
global using Platform.UI;
