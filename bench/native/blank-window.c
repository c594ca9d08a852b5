/*
 * The floor under the app's start-up and memory, without .NET: a C program that opens the app's window with the
 * same raylib library and window flags as WindowHost.Open on a software renderer (resizable, vsync hint, no
 * multisampling, 450x800, 60 frames a second) and draws one line of text a frame. Takes the app's command line
 * ("--frames N", and "--data-dir DIR", which it makes as the app does; anything else is ignored), so
 * `Bench.dll startup` can time it as it times the app.
 *
 * Build (bench/README.md): cc -O2 -o blank-window blank-window.c -L DIR -l:libraylib.so -Wl,-rpath,DIR
 * with DIR the folder of the app's libraylib.so.
 */
#include <stdlib.h>
#include <string.h>
#include <sys/stat.h>

/* The few raylib calls used, as raylib declares them. */
typedef struct Color { unsigned char r, g, b, a; } Color;
void SetTraceLogLevel(int level);
void SetConfigFlags(unsigned int flags);
void InitWindow(int width, int height, const char *title);
int IsWindowReady(void);
void SetExitKey(int key);
void SetTargetFPS(int fps);
int WindowShouldClose(void);
void BeginDrawing(void);
void ClearBackground(Color color);
void DrawText(const char *text, int x, int y, int size, Color color);
void EndDrawing(void);
void CloseWindow(void);

enum { LOG_WARNING = 4, FLAG_WINDOW_RESIZABLE = 0x4, FLAG_VSYNC_HINT = 0x40 };

int main(int argc, char **argv)
{
    int frames = 1;
    for (int i = 1; i + 1 < argc; i++)
    {
        if (strcmp(argv[i], "--frames") == 0) frames = atoi(argv[i + 1]);
        if (strcmp(argv[i], "--data-dir") == 0) mkdir(argv[i + 1], 0755);
    }
    SetTraceLogLevel(LOG_WARNING);
    SetConfigFlags(FLAG_WINDOW_RESIZABLE | FLAG_VSYNC_HINT);
    InitWindow(450, 800, "Vantro");
    if (!IsWindowReady()) return 1;
    SetExitKey(0);
    SetTargetFPS(60);
    for (int frame = 0; frame < frames && !WindowShouldClose(); frame++)
    {
        BeginDrawing();
        ClearBackground((Color){245, 245, 245, 255});
        DrawText("Vantro", 20, 20, 20, (Color){80, 80, 80, 255});
        EndDrawing();
    }
    CloseWindow();
    return 0;
}
