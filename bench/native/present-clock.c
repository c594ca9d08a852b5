/*
 * A clock on the frames a program hands to the X server, for `Bench.dll startup`: loaded into the program with
 * LD_PRELOAD, it appends the time (CLOCK_MONOTONIC, nanoseconds, one line each) after every image put to the file
 * that PRESENT_CLOCK names. On a software renderer (Mesa's swrast and llvmpipe under X) a frame is presented by
 * putting its picture into the window, through the shared-memory extension or else the plain request, so the last
 * line of a one-frame run is the moment its first frame left for the screen. The same clock on both programs means
 * the app and the blank window are timed to the same event, and neither is timed for the way it ends.
 *
 * The graphics driver is loaded at run time with local symbol lookup, so the real functions are found through the
 * already loaded libraries by name where the next object in the search order does not have them.
 *
 * Build (bench/README.md): cc -O2 -shared -fPIC -o present-clock.so present-clock.c -ldl
 */
#define _GNU_SOURCE
#include <dlfcn.h>
#include <fcntl.h>
#include <stdio.h>
#include <stdlib.h>
#include <time.h>
#include <unistd.h>

static void stamp(void)
{
    static int fd = -2;
    if (fd == -2)
    {
        const char *path = getenv("PRESENT_CLOCK");
        fd = path ? open(path, O_WRONLY | O_CREAT | O_APPEND | O_CLOEXEC, 0644) : -1;
    }
    if (fd < 0) return;
    struct timespec now;
    clock_gettime(CLOCK_MONOTONIC, &now);
    char line[32];
    int n = snprintf(line, sizeof line, "%lld\n", (long long)now.tv_sec * 1000000000LL + now.tv_nsec);
    if (write(fd, line, (size_t)n) < 0) { /* the run goes on without its clock */ }
}

static void *real(const char *name, const char *library)
{
    void *f = dlsym(RTLD_NEXT, name);
    if (f) return f;
    void *loaded = dlopen(library, RTLD_LAZY | RTLD_NOLOAD);
    return loaded ? dlsym(loaded, name) : NULL;
}

typedef int (*ShmPut)(void *, unsigned long, void *, void *, int, int, int, int, unsigned int, unsigned int, int);
typedef int (*Put)(void *, unsigned long, void *, void *, int, int, int, int, unsigned int, unsigned int);

int XShmPutImage(void *display, unsigned long drawable, void *gc, void *image, int src_x, int src_y, int dst_x,
                 int dst_y, unsigned int width, unsigned int height, int send_event)
{
    static ShmPut next;
    if (!next) next = (ShmPut)real("XShmPutImage", "libXext.so.6");
    int result = next(display, drawable, gc, image, src_x, src_y, dst_x, dst_y, width, height, send_event);
    stamp();
    return result;
}

int XPutImage(void *display, unsigned long drawable, void *gc, void *image, int src_x, int src_y, int dst_x, int dst_y,
              unsigned int width, unsigned int height)
{
    static Put next;
    if (!next) next = (Put)real("XPutImage", "libX11.so.6");
    int result = next(display, drawable, gc, image, src_x, src_y, dst_x, dst_y, width, height);
    stamp();
    return result;
}
