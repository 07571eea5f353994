// The benchmarks' plainest yardstick: raylib from C, linked to the library the players' package
// ships. It draws one picture (a gradient, a panel, three rounded buttons, a line of text) and
// waits for events between frames, in the mode the benchmark asks for:
//   first-frame      one frame, the line "First frame shown", and out
//   kept-open        open until its window closes
//   click SOUND      as kept-open; a press darkens the button under it and plays the sound
//   coins            coins falling down the panel one after another, at 60 frames a second;
//                    at frame 120 the line "Falling from frame 120", on SIGTERM "Frames drawn: N"
// The plain C# program (PlainWindow.cs) draws the same picture in the same modes.

#include <signal.h>
#include <stdbool.h>
#include <stdio.h>
#include <string.h>

// The few declarations of raylib 5.5 this program needs.
typedef struct Color { unsigned char r, g, b, a; } Color;
typedef struct Vector2 { float x, y; } Vector2;
typedef struct Rectangle { float x, y, width, height; } Rectangle;
typedef struct AudioStream { void *buffer; void *processor; unsigned int sampleRate, sampleSize, channels; } AudioStream;
typedef struct Sound { AudioStream stream; unsigned int frameCount; } Sound;

enum { FLAG_WINDOW_HIGHDPI = 0x2000, FLAG_WINDOW_RESIZABLE = 0x4, FLAG_VSYNC_HINT = 0x40, LOG_ERROR = 5, MOUSE_LEFT = 0 };

void SetTraceLogLevel(int level);
void SetConfigFlags(unsigned int flags);
void InitWindow(int width, int height, const char *title);
bool IsWindowReady(void);
bool WindowShouldClose(void);
void CloseWindow(void);
void SetTargetFPS(int fps);
void EnableEventWaiting(void);
int GetScreenWidth(void);
int GetScreenHeight(void);
void BeginDrawing(void);
void EndDrawing(void);
void ClearBackground(Color color);
void DrawRectangleGradientV(int x, int y, int width, int height, Color top, Color bottom);
void DrawRectangleRounded(Rectangle rec, float roundness, int segments, Color color);
void DrawCircleV(Vector2 centre, float radius, Color color);
void DrawText(const char *text, int x, int y, int size, Color color);
Vector2 GetMousePosition(void);
bool IsMouseButtonDown(int button);
bool IsMouseButtonPressed(int button);
bool CheckCollisionPointRec(Vector2 point, Rectangle rec);
void InitAudioDevice(void);
void CloseAudioDevice(void);
Sound LoadSound(const char *file);
void SetSoundVolume(Sound sound, float volume);
void PlaySound(Sound sound);

static volatile sig_atomic_t terminated;

static void terminate(int signal) { (void)signal; terminated = 1; }

// The picture at 1280 x 720, scaled to the window; a button held down darkens.
static void draw(float coinAt, bool down)
{
    float scale = GetScreenWidth() / 1280.0f;
    if (GetScreenHeight() / 720.0f < scale) scale = GetScreenHeight() / 720.0f;
    float left = (GetScreenWidth() - 1280 * scale) / 2, top = (GetScreenHeight() - 720 * scale) / 2;
    Vector2 mouse = GetMousePosition();
    int hovered = -1;
    Rectangle buttons[3];
    for (int i = 0; i < 3; i++) {
        buttons[i] = (Rectangle){ left + (440 + i * 140) * scale, top + 360 * scale, 120 * scale, 64 * scale };
        if (CheckCollisionPointRec(mouse, buttons[i])) hovered = i;
    }

    BeginDrawing();
    ClearBackground((Color){ 236, 240, 246, 255 });
    DrawRectangleGradientV(0, 0, GetScreenWidth(), GetScreenHeight(), (Color){ 196, 222, 250, 255 }, (Color){ 92, 140, 214, 255 });
    DrawRectangleRounded((Rectangle){ left + 400 * scale, top + 200 * scale, 480 * scale, 280 * scale }, 0.12f, 8, (Color){ 250, 250, 252, 255 });
    if (coinAt >= 0) DrawCircleV((Vector2){ left + 640 * scale, top + (200 + coinAt * 280) * scale }, 26 * scale, (Color){ 222, 60, 60, 255 });
    for (int i = 0; i < 3; i++) {
        Color face = i == hovered && down ? (Color){ 30, 90, 170, 255 } : i == hovered ? (Color){ 70, 140, 230, 255 } : (Color){ 50, 115, 205, 255 };
        DrawRectangleRounded(buttons[i], 0.3f, 8, face);
    }
    DrawText("Plain raylib, three buttons", (int)(left + 440 * scale), (int)(top + 250 * scale), (int)(32 * scale), (Color){ 40, 44, 52, 255 });
    EndDrawing();
}

int main(int argc, char **argv)
{
    const char *mode = argc > 1 ? argv[1] : "";
    bool click = strcmp(mode, "click") == 0 && argc > 2, coins = strcmp(mode, "coins") == 0;
    if (!click && !coins && strcmp(mode, "first-frame") != 0 && strcmp(mode, "kept-open") != 0) {
        fprintf(stderr, "usage: plain first-frame | kept-open | click SOUND | coins\n");
        return 2;
    }

    SetTraceLogLevel(LOG_ERROR);
    SetConfigFlags(FLAG_WINDOW_RESIZABLE | FLAG_WINDOW_HIGHDPI | FLAG_VSYNC_HINT);
    InitWindow(1280, 720, "Plain raylib");
    if (!IsWindowReady()) {
        fprintf(stderr, "The plain window could not open.\n");
        return 1;
    }

    if (strcmp(mode, "first-frame") == 0) {
        draw(-1, false);
        printf("First frame shown\n");
        fflush(stdout);
        CloseWindow();
        return 0;
    }

    Sound sound = { 0 };
    if (click) {
        InitAudioDevice();
        sound = LoadSound(argv[2]);
        SetSoundVolume(sound, 0.5f);
    }

    signal(SIGTERM, terminate);
    SetTargetFPS(60);
    if (!coins) EnableEventWaiting();
    long frames = 0;
    while (!WindowShouldClose() && !terminated) {
        if (click && IsMouseButtonPressed(MOUSE_LEFT)) PlaySound(sound);
        draw(coins ? (frames % 30) / 30.0f : -1, IsMouseButtonDown(MOUSE_LEFT));
        if (++frames == 120 && coins) {
            printf("Falling from frame 120\n");
            fflush(stdout);
        }
    }

    printf("Frames drawn: %ld\n", frames);
    fflush(stdout);
    if (click) CloseAudioDevice();
    CloseWindow();
    return 0;
}
