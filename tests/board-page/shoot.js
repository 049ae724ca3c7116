'use strict';

// Opens the board page in Debian's chromium, headless, through playwright-core (which never
// downloads a browser), at a phone's and a desktop's size; saves a screenshot of each and
// prints, as one JSON line, what the page shows: the rows of both tables, the player's box,
// whether any element or script came from a name, and the page's width against the window's.
//
//   node shoot.js URL OUTDIR [NAME]
const path = require('path');
const fs = require('fs');
const { chromium } = require('playwright-core');

/**
 * The default applies only when NAME is omitted; it gives board-phone.png and board-desktop.png.
 */
const [url, outDir, tag = 'board'] = process.argv.slice(2);
if (!url || !outDir) {
  console.error('usage: node shoot.js URL OUTDIR [NAME]');
  process.exit(2);
}

/**
 * CHROMIUM wins without an existence check, so a wrong path fails at launch with exit code 1, not
 * 3 below.
 */
const executablePath = process.env.CHROMIUM || ['/usr/bin/chromium', '/usr/bin/chromium-browser'].find(p => fs.existsSync(p));
if (!executablePath) {
  console.error("Debian's chromium is not installed (apt-get install chromium; scripts/test.sh does)");
  process.exit(3);
}

const args = ['--headless', '--disable-gpu', '--no-first-run', '--disable-background-networking', '--disable-component-update', '--disable-sync'];
// Chromium refuses to run as root with its sandbox on; getuid is tested first because Windows has
// none.
if (process.getuid && process.getuid() === 0) {
  args.push('--no-sandbox');
}

const sizes = [
  { name: 'phone', width: 390, height: 844, scale: 2 },
  { name: 'desktop', width: 1280, height: 900, scale: 1 },
];

(async () => {
  fs.mkdirSync(outDir, { recursive: true });
  const browser = await chromium.launch({ executablePath, args, headless: true, timeout: 60000 });
  const result = { url, views: [] };
  try {
    for (const size of sizes) {
      // A fresh context per size keeps cookies and storage of one view out of the next; at scale 2
      // the 390-wide phone page gives a 780-pixel-wide image.
      const context = await browser.newContext({ viewport: { width: size.width, height: size.height }, deviceScaleFactor: size.scale, javaScriptEnabled: true });
      const page = await context.newPage();
      const dialogs = [];
      // With a listener attached, Playwright leaves dialogs to it, and an undismissed one would
      // stall the page.
      page.on('dialog', d => {
        dialogs.push(d.message());
        d.dismiss().catch(() => {});
      });
      const response = await page.goto(url, { waitUntil: 'load', timeout: 30000 });
      const shot = path.join(outDir, `${tag}-${size.name}.png`);
      await page.screenshot({ path: shot, fullPage: true });
      // This function runs inside the page, so it can't use variables from here and must return
      // plain data. Tables are found by counting sections from the end: of three, the second is
      // best and the third total. Columns counts the computed tracks, so "300px 300px" gives 2 and
      // "none" gives 1. A page without main throws, ending in exit code 1.
      const seen = await page.evaluate(() => {
        const rows = sel => [...document.querySelectorAll(sel)].map(tr => [...tr.querySelectorAll('td')].map(td => td.textContent));
        const sections = [...document.querySelectorAll('main > section')];
        return {
          title: document.title,
          headings: sections.map(s => s.querySelector('h2')?.textContent ?? ''),
          best: rows('main > section:nth-last-of-type(2) tbody tr'),
          total: rows('main > section:nth-last-of-type(1) tbody tr'),
          mine: [...document.querySelectorAll('tr.me td.name')].map(td => td.textContent),
          you: document.querySelector('.you')?.innerText ?? null,
          scripts: document.querySelectorAll('script').length,
          injected: document.querySelectorAll('main img, main iframe, main b, main marquee, main svg, main a').length,
          pwned: typeof window.pwned !== 'undefined',
          pageWidth: document.documentElement.scrollWidth,
          windowWidth: window.innerWidth,
          columns: getComputedStyle(document.querySelector('main')).gridTemplateColumns.split(' ').length,
        };
      });
      // An HTTP error status doesn't make goto throw, so it is reported here for the caller to
      // judge.
      result.views.push({ size: size.name, status: response.status(), contentType: response.headers()['content-type'], csp: response.headers()['content-security-policy'] || '', shot, dialogs, ...seen });
      await context.close();
    }
  } finally {
    await browser.close();
  }
  // Printed only after both views succeed, so a failure leaves stdout empty.
  process.stdout.write(JSON.stringify(result) + '\n');
})().catch(e => {
  console.error('the browser check failed:', e && e.message);
  process.exit(1);
});
