/*
 * Counts what a program asks of OpenGL, frame by frame, from outside it: draw calls, vertices drawn (indices or
 * vertices times instances), uniform uploads, buffer uploads, texture binds and program switches between two
 * buffer swaps, and the frame's work: the time from the end of one swap to the end of the next, less what the
 * swapping thread slept in between (the program's wait for its next frame). Loaded with LD_PRELOAD into a GLX
 * program (raylib through GLFW), it stands between the program and the GL entry points it looks up, and the C
 * library's nanosleep; nothing in the program changes, so the same counter measures any build of the game.
 * At exit it writes one line per frame to the file named by GLCOUNT_OUT:
 *   draws vertices uniforms buffer_uploads texture_binds program_switches work_ns
 * Build: cc -shared -fPIC -O2 -o glcount.so glcount.c -ldl
 */
#define _GNU_SOURCE
#include <dlfcn.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <time.h>
#include <unistd.h>
#include <sys/syscall.h>

typedef unsigned int GLenum;
typedef unsigned int GLuint;
typedef int GLint;
typedef int GLsizei;
typedef float GLfloat;
typedef unsigned char GLboolean;
typedef long GLsizeiptr;
typedef long GLintptr;

enum { DRAWS, VERTICES, UNIFORMS, UPLOADS, BINDS, PROGRAMS, WORK, KINDS };
#define MAX_FRAMES 200000
static long long now[KINDS];
static long long (*frames)[KINDS];
static int frame_count;

static void *(*real_dlsym)(void *, const char *);
static void *(*real_get_proc)(const unsigned char *);
static void (*real_swap)(void *, unsigned long);

static long long last_swap_end;
static long long slept;
static long swapping_thread;

static long long monotonic_ns(void)
{
    struct timespec t;
    clock_gettime(CLOCK_MONOTONIC, &t);
    return (long long)t.tv_sec * 1000000000LL + t.tv_nsec;
}

static void record_frame(void)
{
    if (!frames) frames = calloc(MAX_FRAMES, sizeof *frames);
    if (frames && frame_count < MAX_FRAMES) memcpy(frames[frame_count++], now, sizeof now);
    memset(now, 0, sizeof now);
}

static void swap(void *display, unsigned long drawable)
{
    swapping_thread = syscall(SYS_gettid);
    real_swap(display, drawable);
    long long end = monotonic_ns();
    /* The first frame has no swap before it: its work is not known. */
    now[WORK] = last_swap_end == 0 ? 0 : end - last_swap_end - slept;
    last_swap_end = end;
    slept = 0;
    record_frame();
}

/* The swapping thread's sleeps are its wait for the next frame, not work. */
int nanosleep(const struct timespec *wanted, struct timespec *left)
{
    static int (*real_nanosleep)(const struct timespec *, struct timespec *);
    if (!real_nanosleep) real_nanosleep = dlsym(RTLD_NEXT, "nanosleep");
    if (swapping_thread == 0 || syscall(SYS_gettid) != swapping_thread) return real_nanosleep(wanted, left);
    long long start = monotonic_ns();
    int result = real_nanosleep(wanted, left);
    slept += monotonic_ns() - start;
    return result;
}

__attribute__((destructor)) static void write_frames(void)
{
    const char *path = getenv("GLCOUNT_OUT");
    if (!path || !frames) return;
    FILE *f = fopen(path, "w");
    if (!f) return;
    for (int i = 0; i < frame_count; i++)
        fprintf(f, "%lld %lld %lld %lld %lld %lld %lld\n", frames[i][0], frames[i][1], frames[i][2], frames[i][3], frames[i][4], frames[i][5], frames[i][6]);
    fclose(f);
}

/* Draw calls: the vertices they draw, times their instances. */
static void (*r_DrawArrays)(GLenum, GLint, GLsizei);
static void w_DrawArrays(GLenum m, GLint first, GLsizei n) { now[DRAWS]++; now[VERTICES] += n; r_DrawArrays(m, first, n); }
static void (*r_DrawElements)(GLenum, GLsizei, GLenum, const void *);
static void w_DrawElements(GLenum m, GLsizei n, GLenum t, const void *i) { now[DRAWS]++; now[VERTICES] += n; r_DrawElements(m, n, t, i); }
static void (*r_DrawArraysInstanced)(GLenum, GLint, GLsizei, GLsizei);
static void w_DrawArraysInstanced(GLenum m, GLint first, GLsizei n, GLsizei k) { now[DRAWS]++; now[VERTICES] += (long long)n * k; r_DrawArraysInstanced(m, first, n, k); }
static void (*r_DrawElementsInstanced)(GLenum, GLsizei, GLenum, const void *, GLsizei);
static void w_DrawElementsInstanced(GLenum m, GLsizei n, GLenum t, const void *i, GLsizei k) { now[DRAWS]++; now[VERTICES] += (long long)n * k; r_DrawElementsInstanced(m, n, t, i, k); }

/* Uploads of data: uniforms, buffers. */
#define UNIFORM(name, params, args) \
    static void (*r_##name) params; \
    static void w_##name params { now[UNIFORMS]++; r_##name args; }
UNIFORM(Uniform1i, (GLint l, GLint a), (l, a))
UNIFORM(Uniform1f, (GLint l, GLfloat a), (l, a))
UNIFORM(Uniform2f, (GLint l, GLfloat a, GLfloat b), (l, a, b))
UNIFORM(Uniform3f, (GLint l, GLfloat a, GLfloat b, GLfloat c), (l, a, b, c))
UNIFORM(Uniform4f, (GLint l, GLfloat a, GLfloat b, GLfloat c, GLfloat d), (l, a, b, c, d))
UNIFORM(Uniform1iv, (GLint l, GLsizei n, const GLint *v), (l, n, v))
UNIFORM(Uniform2iv, (GLint l, GLsizei n, const GLint *v), (l, n, v))
UNIFORM(Uniform3iv, (GLint l, GLsizei n, const GLint *v), (l, n, v))
UNIFORM(Uniform4iv, (GLint l, GLsizei n, const GLint *v), (l, n, v))
UNIFORM(Uniform1fv, (GLint l, GLsizei n, const GLfloat *v), (l, n, v))
UNIFORM(Uniform2fv, (GLint l, GLsizei n, const GLfloat *v), (l, n, v))
UNIFORM(Uniform3fv, (GLint l, GLsizei n, const GLfloat *v), (l, n, v))
UNIFORM(Uniform4fv, (GLint l, GLsizei n, const GLfloat *v), (l, n, v))
UNIFORM(UniformMatrix4fv, (GLint l, GLsizei n, GLboolean t, const GLfloat *v), (l, n, t, v))
static void (*r_BufferData)(GLenum, GLsizeiptr, const void *, GLenum);
static void w_BufferData(GLenum t, GLsizeiptr n, const void *d, GLenum u) { now[UPLOADS]++; r_BufferData(t, n, d, u); }
static void (*r_BufferSubData)(GLenum, GLintptr, GLsizeiptr, const void *);
static void w_BufferSubData(GLenum t, GLintptr o, GLsizeiptr n, const void *d) { now[UPLOADS]++; r_BufferSubData(t, o, n, d); }

/* State changes. */
static void (*r_BindTexture)(GLenum, GLuint);
static void w_BindTexture(GLenum t, GLuint id) { now[BINDS]++; r_BindTexture(t, id); }
static void (*r_UseProgram)(GLuint);
static void w_UseProgram(GLuint id) { now[PROGRAMS]++; r_UseProgram(id); }

struct entry { const char *name; void **real; void *wrapper; };
#define E(n) { "gl" #n, (void **)&r_##n, (void *)w_##n }
static struct entry table[] = {
    E(DrawArrays), E(DrawElements), E(DrawArraysInstanced), E(DrawElementsInstanced),
    E(Uniform1i), E(Uniform1f), E(Uniform2f), E(Uniform3f), E(Uniform4f),
    E(Uniform1iv), E(Uniform2iv), E(Uniform3iv), E(Uniform4iv),
    E(Uniform1fv), E(Uniform2fv), E(Uniform3fv), E(Uniform4fv), E(UniformMatrix4fv),
    E(BufferData), E(BufferSubData), E(BindTexture), E(UseProgram),
};

static void *wrap(const char *name, void *real)
{
    if (!real) return real;
    for (size_t i = 0; i < sizeof table / sizeof table[0]; i++)
    {
        size_t len = strlen(table[i].name);
        /* The ARB and EXT spellings of an entry point count as the entry point. */
        if (strncmp(name, table[i].name, len) == 0 && (name[len] == 0 || strcmp(name + len, "ARB") == 0 || strcmp(name + len, "EXT") == 0))
        {
            *table[i].real = real;
            return table[i].wrapper;
        }
    }
    return real;
}

static void *get_proc(const unsigned char *name)
{
    return wrap((const char *)name, real_get_proc(name));
}

static void init_dlsym(void)
{
    if (real_dlsym) return;
    real_dlsym = dlvsym(RTLD_NEXT, "dlsym", "GLIBC_2.34");
    if (!real_dlsym) real_dlsym = dlvsym(RTLD_NEXT, "dlsym", "GLIBC_2.2.5");
}

void *dlsym(void *handle, const char *name)
{
    init_dlsym();
    void *found = real_dlsym(handle, name);
    if (!found) return found;
    if (strcmp(name, "glXGetProcAddressARB") == 0 || strcmp(name, "glXGetProcAddress") == 0)
    {
        real_get_proc = found;
        return (void *)get_proc;
    }
    if (strcmp(name, "glXSwapBuffers") == 0)
    {
        real_swap = found;
        return (void *)swap;
    }
    if (strncmp(name, "gl", 2) == 0 && name[2] != 'X') return wrap(name, found);
    return found;
}
